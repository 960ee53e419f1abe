/*
 * Checks that DebugTools switches itself off unless forced on, and how it reacts to a logged
 * exception: it shows a crash image if one is set, or else opens the console.
 */
using ChromaRoll.Common.Logging;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Tests.Common.Logging;

public sealed class DebugToolsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void NotForced_DeactivatesItself()
    {
        var tools = new SceneObject("Debug").AddComponent<DebugTools>();
        _host.Step();
        Assert.False(tools.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Exception_ShowsCrashSignal_OrOpensConsoleWithoutOne(bool withImage)
    {
        var root = new SceneObject("Debug");
        // The root stays inactive until every property is set, so the component starts up with its
        // final settings.
        root.SetActive(false);
        var console = new SceneObject("Console", root.Transform);
        var fps = new SceneObject("Fps", root.Transform);
        var image = new SceneObject("Crash", root.Transform).AddComponent<Marker>();
        var tools = root.AddComponent<DebugTools>();
        tools.ForceExecutionInNonDevEnvironment = true;
        tools.ShowConsole = false;
        tools.ShowFps = true;
        tools.ConsoleRoot = console;
        tools.FpsRoot = fps;
        tools.CrashSignalImage = withImage ? image : null;
        root.SetActive(true);

        Assert.False(console.ActiveSelf);
        Assert.True(fps.ActiveSelf);
        // Start-up hides the image only if it is assigned; without the assignment it stays
        // visible, which is why the last check holds in both cases.
        Assert.Equal(!withImage, image.SceneObject.ActiveSelf);

        _host.Runtime.Log.LogWarning("not a crash");
        Assert.False(console.ActiveSelf);

        _host.Runtime.Log.LogException(new InvalidOperationException("crash"));
        Assert.Equal(!withImage, console.ActiveSelf);
        Assert.True(image.SceneObject.ActiveSelf);
    }

    private sealed class Marker : Component
    {
    }
}
