/*
 * Plays each level of the shipped catalogue with the autoplay bot and writes a trace of the run to
 * the test output. It asserts nothing, so only an exception fails it.
 */
using Xunit.Abstractions;
using ChromaRoll.Gameplay;

namespace ChromaRoll.Tests.Content.Levels;

public sealed class ProbeTests(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        using var rig = new LevelRig();
        for (int l = 0; l < rig.Catalog.Count; l++)
        {
            rig.Load(l);
            var stage = GameStage.Scale;
            int lv = l;
            // The subscription belongs to this level's ball and ends with the loop body, before
            // the next Load destroys that level.
            using var sub = R3.ObservableSubscribeExtensions.Subscribe(rig.Ball.Body!.OnTriggerEnter, c => { if (Environment.GetEnvironmentVariable("PROBE_ALL") != null) output.WriteLine($"L{lv} enter {c.SceneObject.Name} d={rig.Ball.SplineFollower!.Distance:0.0} x={rig.Ball.SplineFollower.MotionOffset.X:0.00} s={rig.Ball.Transform.LocalScale.Y:0.00}"); });
            // At 1/60 s a frame, 4000 frames allow about 67 seconds of play before an unfinished
            // level is given up.
            for (int f = 0; f < 4000 && rig.Results.Count == 0; f++)
            {
                rig.Step();
                // Stage changes are traced regardless; the sample every 60 frames needs PROBE_ALL
                // set.
                if (rig.Game.CurrentStage != stage || (f % 60 == 0 && Environment.GetEnvironmentVariable("PROBE_ALL") != null))
                {
                    stage = rig.Game.CurrentStage;
                    var b = rig.Ball;
                    output.WriteLine($"L{l} f{f} {stage} d={b.SplineFollower!.Distance:0.0} x={b.SplineFollower.MotionOffset.X:0.00} tgt={rig.Bot.TargetOffset:0.00} s={b.Transform.LocalScale.Y:0.00} n={b.ColorCollected.Value} v={b.SplineFollower.FollowSpeed:0.0} pos={b.Body!.Position} vel={b.Body.Velocity} model={b.Model!.SceneObject.ActiveSelf}");
                }
            }

            output.WriteLine($"L{l} result {string.Join(",", rig.Results)} taps {rig.Bot.Taps}");
        }
        foreach (var e in rig.Scope.Logs) output.WriteLine($"{e.Type}: {e.Message}");
    }
}
