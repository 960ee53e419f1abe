/*
 * Measures what one engine frame costs, in time and in bytes allocated on the calling thread,
 * while a looped carousel is dragged. Run builds a headless host with a draw list and a synthetic
 * pointer, puts the carousel on a canvas, presses the finger down and then feeds it one move
 * before each step. The press must come first and stay held through warm-up and measurement, so
 * that the moves form one drag. Warm-up frames go through the same sequence uncounted; the figures
 * are differences against readings taken after them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Drawing;
using ChromaRoll.Engine.UI.Events;
using ChromaRoll.Gui.Carousels;

namespace ChromaRoll.Bench.Gui;

/// <summary>
/// A looping carousel of 1,000 records dragged back and forth by a synthetic finger: whole engine
/// frames (input, the scroller's late step with its swaps, layout, painting) after a warm-up, with
/// the bytes they allocate and their cost. Run: <c>dotnet run -c Release --project bench/ChromaRoll.Bench -- carousel [frames]</c>.
/// </summary>
public static class CarouselDragBenchmark
{
    private const int c_Records = 1000;
    private const int c_WarmUpFrames = 120;
    private const float c_StepPixels = 30f;

    public static void Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 300;
        using var host = new HeadlessHost();
        var runtime = host.Runtime;
        runtime.Screen.Resize(1080, 1920);
        var drawList = new UIDrawList();
        runtime.UI.DrawList = drawList;
        var pointer = new SyntheticPointerSource();
        runtime.UI.Events.PointerSource = pointer;

        var root = new SceneObject("Canvas");
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        var scroller = CarouselViewBuilder.Build(canvas.RectTransform, "Levels", CarouselLayout.Horizontal, Vector2.Zero, new Vector2(1000, 240), looped: true);
        var records = Enumerable.Range(1, c_Records).Select(i => $"Record {i}").ToList();
        var carousel = new Carousel<string>(scroller, new LabelCarouselFactory<string>(new Vector2(220, 200), static s => s), extraItemsCount: 2);
        int swaps = 0;
        carousel.swapUpdate = () => swaps++;
        carousel.Init(records, false, null);
        host.Step(3);

        var centre = new Vector2(540, 960);
        var finger = centre;
        pointer.Down(finger);
        host.Step();
        int direction = -1;
        void Move()
        {
            // Turns the finger round once it is more than 2400 px from the centre. From 540 it
            // takes 81 moves to reach -1890 (2430 away); the next move flips the direction and
            // lands on 2400, which no longer passes the test, so it does not flip straight back.
            if (MathF.Abs(finger.X - centre.X) > 2400f)
            {
                direction = -direction;
            }

            finger.X += direction * c_StepPixels;
            pointer.Move(finger);
        }

        for (int i = 0; i < c_WarmUpFrames; i++)
        {
            Move();
            drawList.Clear();
            host.Step();
        }

        // Allocated before the byte counter is read, so the array itself stays out of the
        // allocation figure.
        var times = new double[frames];
        int swapsBefore = swaps;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            Move();
            drawList.Clear();
            // Only the step is timed; the move and the clearing of the draw list fall outside the
            // time but inside the byte count.
            long start = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        int collections = GC.CollectionCount(0) - gcBefore;
        pointer.Up(finger);
        host.Step();

        // Sorting in ascending order lets the report read percentiles by index: with 300 frames
        // the median is times[150], p95 times[285] and the maximum times[299].
        Array.Sort(times);
        double mean = times.Average();
        Console.WriteLine(FormattableString.Invariant($"looped carousel: {c_Records} records, {carousel.LiveCount} live items, {frames} dragged frames after {c_WarmUpFrames} of warm-up; {Environment.ProcessorCount} cores, load {MachineLoad.Describe()}"));
        Console.WriteLine(FormattableString.Invariant($"swaps during the measured frames: {swaps - swapsBefore}"));
        Console.WriteLine(FormattableString.Invariant($"allocated: {allocated} bytes ({(double)allocated / frames:0.##} per frame), gen-0 collections: {collections}"));
        Console.WriteLine(FormattableString.Invariant($"engine frame: mean {mean:0.000} ms, median {times[frames / 2]:0.000} ms, p95 {times[(int)(frames * 0.95)]:0.000} ms, max {times[^1]:0.000} ms ({mean / (1000.0 / 60.0) * 100.0:0.0} % of a 60 Hz frame)"));
    }
}
