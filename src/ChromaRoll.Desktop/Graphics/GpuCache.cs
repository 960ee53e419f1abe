using System.Diagnostics.CodeAnalysis;

namespace ChromaRoll.Desktop.Graphics;

/// <summary>
/// GPU copies of engine objects, one entry per object (by reference), each remembering the frame it
/// was last drawn in. Once a second or so, at <see cref="EndFrame"/>, the copies not drawn for
/// <see cref="UnusedFramesBeforeUnload"/> frames, and those whose object is gone, are unloaded;
/// disposing unloads them all. Needs the window's GL context.
/// </summary>
public abstract class GpuCache<TSource, TEntry> : IDisposable
    where TSource : class
    where TEntry : class
{
    private const int c_SweepInterval = 60;

    private readonly Dictionary<TSource, Slot> _slots = new(ReferenceEqualityComparer.Instance);
    private readonly List<TSource> _evicted = new(16);
    private long _frame;
    private bool _disposed;

    protected GpuCache(int unusedFramesBeforeUnload) => UnusedFramesBeforeUnload = unusedFramesBeforeUnload;

    /// <summary>Frames a copy may go undrawn before it is freed.</summary>
    public int UnusedFramesBeforeUnload { get; set; }

    public int Count => _slots.Count;

    /// <summary>Ends a frame: now and then frees the copies of objects that are gone or have not been drawn for a while.</summary>
    public void EndFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _frame++;
        if (_frame % c_SweepInterval != 0)
        {
            return;
        }

        foreach (var (source, slot) in _slots)
        {
            if (IsGone(source) || _frame - slot.LastUsed > UnusedFramesBeforeUnload)
            {
                _evicted.Add(source);
            }
        }

        foreach (var source in _evicted)
        {
            Free(source);
        }

        _evicted.Clear();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        foreach (var slot in _slots.Values)
        {
            Unload(slot.Entry);
        }

        _slots.Clear();
        _disposed = true;
    }

    /// <summary>The entry of <paramref name="source"/>, marked as drawn this frame; false when it has none.</summary>
    protected bool TryUse(TSource source, [MaybeNullWhen(false)] out TEntry entry)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_slots.TryGetValue(source, out var slot))
        {
            slot.LastUsed = _frame;
            entry = slot.Entry;
            return true;
        }

        entry = null;
        return false;
    }

    /// <summary>Keeps a new entry for <paramref name="source"/>, drawn this frame.</summary>
    protected void Add(TSource source, TEntry entry) => _slots[source] = new Slot(entry) { LastUsed = _frame };

    /// <summary>Unloads and forgets the entry of <paramref name="source"/>, if there is one.</summary>
    protected void Free(TSource source)
    {
        if (_slots.Remove(source, out var slot))
        {
            Unload(slot.Entry);
        }
    }

    /// <summary>Frees the GPU side of an entry.</summary>
    protected abstract void Unload(TEntry entry);

    /// <summary>Whether <paramref name="source"/> is gone for good, so that its copy goes at the next sweep, drawn or not.</summary>
    protected virtual bool IsGone(TSource source) => false;

    private sealed class Slot(TEntry entry)
    {
        public TEntry Entry { get; } = entry;

        public long LastUsed { get; set; }
    }
}
