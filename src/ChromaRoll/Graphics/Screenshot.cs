using System.Globalization;
using ChromaRoll.Common;
using ChromaRoll.Engine.Input;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Graphics;

/// <summary>
/// A developer's key-driven capture: Space pauses and resumes the game's time, Return writes the
/// screen to a numbered PNG in the engine's capture folder. The counter is raised before use, so
/// the first file carries the number 2.
/// </summary>
public sealed class Screenshot : Behaviour
{
    public int Counter { get; set; } = 1;

    public bool Paused { get; private set; }

    /// <summary>Full path of the last capture asked for, or null.</summary>
    public string? LastPath { get; private set; }

    /// <summary>When this returns true the keys are left alone (a text field is being typed into).</summary>
    public Func<bool>? IsSuspended { get; set; }

    /// <summary>The file name of capture <paramref name="counter"/> for a screen of the given size.</summary>
    public static string FileName(int counter, int width, int height, double secondsNow) =>
        string.Create(CultureInfo.InvariantCulture, $"Screen{counter}_{width}x{height}_{secondsNow}.png");

    protected override void OnFrame()
    {
        if (IsSuspended?.Invoke() == true)
        {
            return;
        }

        var runtime = SceneObject.Runtime;
        var input = runtime.Input;
        if (input.GetKeyDown(Key.Space))
        {
            Paused = !Paused;
            runtime.Clock.TimeScale = Paused ? 0f : 1f;
        }

        if (input.GetKeyDown(Key.Return))
        {
            Counter++;
            string name = FileName(Counter, runtime.Screen.Width, runtime.Screen.Height, Utils.Time.SecondsNow());
            LastPath = runtime.ScreenCapture.CaptureScreenshot(name);
            runtime.Log.Log("Screenshot " + name + " saved.");
        }
    }
}
