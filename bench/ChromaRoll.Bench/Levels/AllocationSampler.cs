using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Globalization;

namespace ChromaRoll.Bench.Levels;

/// <summary>
/// The runtime's own allocation sampling (its allocation tick: one event about every 100 KB a thread
/// allocates, naming the type that crossed the line), kept for the time windows the benchmark marks,
/// to say whose objects a stage allocates. The events arrive late on another thread; each carries the
/// time it was raised and the allocating thread.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const string c_RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const long c_GcKeyword = 0x1;

    private readonly ConcurrentQueue<(DateTime Time, long Thread, string Type, long Bytes)> _samples = new();
    private readonly List<(string Stage, DateTime From, DateTime To)> _windows = new();
    private DateTime _windowStart;
    private string? _stage;

    /// <summary>From now on samples belong to <paramref name="stage"/>, until <see cref="EndWindow"/>.</summary>
    public void BeginWindow(string stage)
    {
        EndWindow();
        _stage = stage;
        _windowStart = TimeProvider.System.GetUtcNow().UtcDateTime;
    }

    public void EndWindow()
    {
        if (_stage != null)
        {
            _windows.Add((_stage, _windowStart, TimeProvider.System.GetUtcNow().UtcDateTime));
            _stage = null;
        }
    }

    /// <summary>Sampled bytes inside the stage's windows by allocating thread (the main thread or another) and type, largest first.</summary>
    public void Report(string stage, string title)
    {
        // Give the listener's thread time to hand over what was raised last.
        Thread.Sleep(1500);
        long mainThread = Environment.ProcessId;
        var windows = _windows.Where(w => w.Stage == stage).ToList();
        var rows = _samples
            .Where(s => windows.Any(w => s.Time >= w.From && s.Time <= w.To))
            .GroupBy(s => (Main: s.Thread == mainThread, s.Type))
            .Select(g => (g.Key.Main, g.Key.Type, Samples: g.Count(), Bytes: g.Sum(s => s.Bytes)))
            .OrderByDescending(r => r.Bytes)
            .ToList();
        long total = rows.Sum(r => r.Bytes);
        Console.WriteLine($"{title}: {rows.Sum(r => r.Samples)} allocation samples in {windows.Count} windows, {total / 1024.0:0} KB sampled.");
        Console.WriteLine("| Thread | Type that crossed a sample | Samples | Share of sampled bytes |");
        Console.WriteLine("|---|---|---|---|");
        foreach (var row in rows.Take(15))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {(row.Main ? "main" : "other")} | {row.Type} | {row.Samples} | {100.0 * row.Bytes / Math.Max(1, total):0} % |"));
        }
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == c_RuntimeSource)
        {
            EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)c_GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (eventData.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true || eventData.PayloadNames == null)
        {
            return;
        }

        int typeIndex = eventData.PayloadNames.IndexOf("TypeName");
        int amountIndex = eventData.PayloadNames.IndexOf("AllocationAmount64");
        string type = typeIndex >= 0 ? eventData.Payload![typeIndex] as string ?? "?" : "?";
        long bytes = amountIndex >= 0 ? Convert.ToInt64(eventData.Payload![amountIndex], CultureInfo.InvariantCulture) : 0;
        _samples.Enqueue((eventData.TimeStamp.ToUniversalTime(), eventData.OSThreadId, type, bytes));
    }
}
