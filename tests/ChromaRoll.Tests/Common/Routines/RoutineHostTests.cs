/*
 * Checks that a routine run by RoutineHost keeps ticking after a scene is unloaded and ends when
 * Stop is called with its handle.
 */
using System.Collections;
using ChromaRoll.Common.Routines;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Scenes;

namespace ChromaRoll.Tests.Common.Routines;

public sealed class RoutineHostTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Routine_SurvivesSceneUnload_AndStopsOnRequest()
    {
        _host.Runtime.Scenes.Register(new SceneDefinition("Level", 1, scene => _ = new SceneObject("Thing")));
        _host.Runtime.Scenes.LoadScene("Level", LoadSceneMode.Additive);
        RoutineHost.Init();
        int ticks = 0;
        var routine = RoutineHost.Instance!.Run(Count());

        // The first tick runs at once, then one a frame.
        _host.Runtime.Scenes.UnloadScene(1);
        // The tick made inside Run plus one for each of the three frames gives 4. The unload
        // before these steps would show up as a lower count if the routine belonged to that scene.
        _host.Step(3);
        Assert.Equal(4, ticks);

        RoutineHost.Instance.Stop(routine);
        // Three more frames that leave the count at 4 show the routine has ended.
        _host.Step(3);
        Assert.Equal(4, ticks);

        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }
}
