using System.Diagnostics.CodeAnalysis;
using ChromaRoll.Engine.Audio;
using ChromaRoll.Engine.Input;
using ChromaRoll.Engine.Platform;
using ChromaRoll.Engine.UI.Drawing;

namespace ChromaRoll.Engine;

// Input, audio, 2D drawing and screen capture: the services a host backs with its window and devices;
// headless defaults otherwise.
public sealed partial class EngineRuntime
{
    private ITextMeasurer _textMeasurer = new ApproximateTextMeasurer();

    /// <summary>This frame's pointers and keys, polled from the backends at the start of the frame.</summary>
    public InputState Input { get; private set; }

    /// <summary>Audio playback; silent until the host installs a device backend.</summary>
    public AudioSystem Audio { get; private set; }

    /// <summary>The 2D commands of this frame (UI), emptied at the start of every frame.</summary>
    public UIDrawList UIDrawList { get; private set; }

    public ScreenCapture ScreenCapture { get; private set; }

    /// <summary>Metrics of the font the host draws text with; approximate when headless.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _textMeasurer;
        set => _textMeasurer = value ?? throw new ArgumentNullException(nameof(value));
    }

    [MemberNotNull(nameof(Input), nameof(Audio), nameof(UIDrawList), nameof(ScreenCapture))]
    private void CreateDeviceServices()
    {
        Input = new InputState();
        Audio = new AudioSystem();
        UIDrawList = new UIDrawList();
        ScreenCapture = new ScreenCapture(Log);
        var frame = new PlatformFrameSystem();
        AddSystem(EnginePhase.Input, frame);
        AddSystem(EnginePhase.EndOfFrame, frame);
    }
}
