/*
 * Supplies the controllers that GUI stack tests push around and inspect. The recording base counts
 * Init, AnimateOpen and Dispose calls, and its empty subclasses exist so that tests can tell
 * controllers apart by type or by marker interface. Counters belong to one instance and are not
 * reset here, so a reused controller shows a higher count than a fresh one.
 */
using ChromaRoll.Gui;

namespace ChromaRoll.Tests.Gui.Stack;

/// <summary>A controller that records what the framework asked of it.</summary>
public abstract class RecordingController : GuiController
{
    public int InitCount { get; private set; }

    public int OpenCount { get; private set; }

    public int DisposeCount { get; private set; }

    public override void AnimateOpen()
    {
        // Counted before the base call, so the attempt is recorded even if the base throws.
        OpenCount++;
        base.AnimateOpen();
    }

    public override void Dispose()
    {
        // Repeats are not filtered, so disposing twice reads 2.
        DisposeCount++;
        base.Dispose();
    }

    protected override void Init() => InitCount++;
}

/// <summary>Marks controllers found by interface.</summary>
public interface IMarkedDialog
{
}

public sealed class StatusPanel : RecordingController
{
}

public sealed class CheatsPanel : RecordingController
{
}

public sealed class LobbyView : RecordingController
{
}

public sealed class GameView : RecordingController
{
}

public sealed class FirstDialog : RecordingController
{
}

public sealed class SecondDialog : RecordingController, IMarkedDialog
{
}

public sealed class ThirdDialog : RecordingController
{
}

public sealed class FourthDialog : RecordingController
{
}

/// <summary>A bare controller: the base answers the back button by consuming it.</summary>
public sealed class BareController : GuiControllerBase
{
    public int CloseCount { get; private set; }

    public override void Close() => CloseCount++;
}

public sealed class AnimatedDialog : RecordingController
{
}

public sealed class SampledDialog : RecordingController
{
}

public sealed class PoppingDialog : RecordingController
{
}
