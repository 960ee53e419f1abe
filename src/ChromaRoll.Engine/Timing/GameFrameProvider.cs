/*
 * Drives R3 work items from the game loop. Register puts an item in the live list, or in a side
 * list while Step is running, and Step calls MoveNext on each live item with the current frame
 * number, keeping those that return true. The side list is merged as the step ends.
 */
using R3;

namespace ChromaRoll.Engine.Timing;

/// <summary>R3's frame provider, stepped once per frame by the loop; items added while stepping run next frame.</summary>
public sealed class GameFrameProvider : FrameProvider
{
    private readonly List<IFrameRunnerWorkItem> _items = new();
    private readonly List<IFrameRunnerWorkItem> _added = new();
    private bool _running;
    private long _frameCount;

    public override long GetFrameCount() => _frameCount;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        (_running ? _added : _items).Add(callback);
    }

    public int RunningItems => _items.Count + _added.Count;

    /// <summary>Runs every registered item for this frame and drops those that finished.</summary>
    public void Step()
    {
        _running = true;
        try
        {
            // Compacts in place, preserving order: if B of A, B, C finishes, C moves to slot 1,
            // write ends at 2 and the last slot is trimmed.
            int write = 0;
            for (int read = 0; read < _items.Count; read++)
            {
                var item = _items[read];
                bool keep;
                try
                {
                    keep = item.MoveNext(_frameCount);
                }
                catch (Exception e)
                {
                    ObservableSystem.GetUnhandledExceptionHandler().Invoke(e);
                    keep = false;
                }

                if (keep)
                {
                    _items[write++] = item;
                }
            }

            _items.RemoveRange(write, _items.Count - write);
        }
        finally
        {
            _running = false;
            _items.AddRange(_added);
            _added.Clear();
            // Raised last, so GetFrameCount matches the number passed to MoveNext throughout the
            // step.
            _frameCount++;
        }
    }
}
