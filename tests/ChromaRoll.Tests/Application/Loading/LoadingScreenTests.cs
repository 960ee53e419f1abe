/*
 * Follows the loading screen through its two queued tasks, loading the production scene and
 * waiting for the managers' contracts, and on to the fade, the broadcast and its own unloading.
 * The scene task covers the first half of the bar and the contracts the second half in equal
 * steps. Once loading counts as complete, the screen needs the GUI contract to fade before it
 * announces the end and unloads. The tests step frame by frame, because several of these events
 * differ by a single frame.
 */
using ChromaRoll.Application.Loading;
using ChromaRoll.Common.Events;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.UI.Controls;

namespace ChromaRoll.Tests.Application.Loading;

public sealed class LoadingScreenTests
{
    [Fact]
    public void Bar_RunsToHalfWithTheScene_ThenStepsPerContract_AndIsFullOnlyAfterTheEleventh()
    {
        using var f = new LoadingFixture();
        var fills = new List<float>();
        // Records the fill after every frame, so the end of the test can check that the bar never
        // moved back.
        void Frame()
        {
            f.Scope.Step();
            fills.Add(f.Bar.FillAmount);
        }

        Frame();
        Assert.Equal(LoadingFixture.c_SceneText, f.Label);
        for (int i = 0; i < 10 && !f.ProductionLoaded; i++)
        {
            Frame();
            Assert.True(f.Bar.FillAmount < 0.5f);
        }

        Assert.True(f.ProductionLoaded);
        // The bar is still below half in the frame that loads the scene; it shows exactly half,
        // with the next task's text, one frame later.
        Frame();
        Assert.Equal(0.5f, f.Bar.FillAmount);
        Assert.Equal(LoadingFixture.c_ManagersText, f.Label);

        for (int k = 1; k < ManagerStandIns.Count; k++)
        {
            f.Managers.RegisterNext();
            Frame();
            // With 11 contracts the first step gives 0.5 + 0.5 / 11, about 0.545, and the tenth
            // about 0.955.
            Assert.Equal(0.5f + (0.5f * k / ManagerStandIns.Count), f.Bar.FillAmount, 5);
        }

        // A frame without a new registration must not complete the bar.
        Frame();
        Assert.True(f.Bar.FillAmount < 1f);
        // Registering the last contract changes nothing by itself. The next frame fills the bar
        // and restores the default text, and the frame after that marks loading as complete and
        // asks for the fade.
        f.Managers.RegisterNext();
        Assert.False(f.Screen.IsLoadingComplete);
        Frame();
        Assert.Equal(1f, f.Bar.FillAmount);
        Assert.Equal(LoadingFixture.c_DefaultText, f.Label);
        Assert.False(f.Screen.IsLoadingComplete);

        Frame();
        Assert.True(f.Screen.IsLoadingComplete);
        Assert.Equal(1f, f.Screen.LoadingProgress);
        Assert.Equal([LoadingScreen.c_FadeDuration], f.Managers.FadeRequests);
        for (int i = 1; i < fills.Count; i++)
        {
            Assert.True(fills[i] >= fills[i - 1], $"the bar went back from {fills[i - 1]} to {fills[i]} at frame {i}");
        }

        Assert.Empty(f.Scope.Errors);
        Assert.Empty(f.Scope.Exceptions);
    }

    [Fact]
    public void ManagersRegisteredWithTheScene_FinishTheRegisterTaskInsideItsStart()
    {
        using var f = new LoadingFixture(production: (_, managers) => managers.RegisterAll());
        int frame = -1;
        long queueRanDry = -1;
        // The frame counter rises only while the scene is not loaded, which limits the wait to ten
        // frames.
        while (!f.ProductionLoaded && ++frame < 10)
        {
            f.Scope.Step();
            if (f.Messages.Contains("OnQueueComplete") && queueRanDry < 0)
            {
                // Keeps the first frame in which the message was seen. If it never appears the
                // value stays -1 and the comparison below fails.
                queueRanDry = f.Scope.Frame;
            }
        }

        // The scene's activation, the register task and the end of the queue all fall in one frame.
        Assert.Equal(f.Scope.Frame, queueRanDry);
        Assert.Equal(["QueueOnTaskDone SceneLoadingTask", "QueueOnTaskDone RegisterManagersTask", "OnQueueComplete"], f.Messages.Where(m => m.Contains("Queue", StringComparison.Ordinal)));
        // The tasks are finished but the bar has not caught up; it jumps from below half to full
        // in the next frame.
        Assert.True(f.Bar.FillAmount < 0.5f);
        f.Scope.Step();
        Assert.Equal(1f, f.Bar.FillAmount);
    }

    [Fact]
    public void CompletionBroadcast_IsSentOnce_AfterTheFade_BeforeTheLoadingSceneUnloads()
    {
        using var f = new LoadingFixture(production: (_, managers) => managers.RegisterAll());
        // The state is captured inside the listener, because by the time the loop ends the loading
        // scene is gone and the order could no longer be seen.
        var heard = new List<(bool FadeFinished, bool LoadingSceneLoaded, double Time)>();
        double? fadeAsked = null;
        Action<EventParams> listener = _ => heard.Add((f.Managers.FadeFinished, f.LoadingSceneLoaded, f.Runtime.Clock.Time));
        Broadcaster.Instance.AddListener(BroadcasterEventCodes.LoadingQueueFinished, listener);
        try
        {
            for (int i = 0; i < 300 && f.LoadingSceneLoaded; i++)
            {
                f.Scope.Step();
                if (fadeAsked == null && f.Managers.FadeRequests.Count > 0)
                {
                    fadeAsked = f.Runtime.Clock.Time;
                }
            }

            // The extra frames would reveal a second broadcast or a second fade request.
            f.Scope.Step(30);
        }
        finally
        {
            // The broadcaster is a shared static instance, so a listener left behind would outlive
            // this test and hear other loads.
            Broadcaster.Instance.RemoveListener(BroadcasterEventCodes.LoadingQueueFinished, listener);
        }

        var (fadeFinished, loadingSceneLoaded, time) = Assert.Single(heard);
        Assert.True(fadeFinished);
        Assert.True(loadingSceneLoaded);
        // The tolerance of 1e-3 s absorbs rounding in the difference of two clock times.
        Assert.True(time - fadeAsked >= LoadingScreen.c_FadeDuration - 1e-3, $"broadcast {time - fadeAsked} s after the fade began");
        Assert.False(f.LoadingSceneLoaded);
        Assert.True(f.ProductionLoaded);
        Assert.True(f.Screen.IsDestroyed);
        Assert.Single(f.Managers.FadeRequests);
    }

    [Fact]
    public void ProductionSceneNotInTheBuild_FailsTheQueue_AndTheScreenWaitsForTheGuiToFade()
    {
        using var f = new LoadingFixture(productionInBuild: false);
        int broadcasts = 0;
        Action<EventParams> listener = _ => broadcasts++;
        Broadcaster.Instance.AddListener(BroadcasterEventCodes.LoadingQueueFinished, listener);
        try
        {
            f.Scope.Step(30);
            // A failed queue also counts as finished loading, but without the GUI contract there
            // is nothing to fade, so the scene stays. The single error shows that the wait is
            // reported once, not in each of the 30 frames.
            Assert.True(f.Screen.IsLoadingComplete);
            Assert.True(f.LoadingSceneLoaded);
            Assert.Equal(["[LoadingScreen]: Loading has finished but CGUI is not registered; waiting for it before the fade."], f.Scope.Errors);
            Assert.Empty(f.Scope.Exceptions);
            Assert.DoesNotContain("OnQueueComplete", f.Messages);

            // Index 1 is the GUI contract, counting from zero. Its arrival alone lets the fade,
            // the broadcast and the unload go ahead.
            f.Managers.Register(1);
            f.Scope.Step(70);
        }
        finally
        {
            Broadcaster.Instance.RemoveListener(BroadcasterEventCodes.LoadingQueueFinished, listener);
        }

        Assert.Equal(1, broadcasts);
        Assert.False(f.LoadingSceneLoaded);
    }

    [Fact]
    public void StopQueue_StopsTheTasks_AndFinishesLoadingAtOnce()
    {
        using var f = new LoadingFixture();
        // The GUI contract is registered beforehand so that StopQueue can request the fade within
        // the call, with no frame in between.
        f.Managers.Register(1);
        f.Scope.Step();

        f.Screen.StopQueue();

        Assert.True(f.Screen.IsLoadingComplete);
        Assert.Equal([LoadingScreen.c_FadeDuration], f.Managers.FadeRequests);
        f.Scope.Step(70);
        Assert.False(f.LoadingSceneLoaded);
        // Stopping the queue also abandons the scene load, so the production scene does not turn
        // up in later frames.
        Assert.False(f.ProductionLoaded);
    }

    [Fact]
    public void LoadingSceneUnloadedEarly_StopsTheTasks()
    {
        using var f = new LoadingFixture();
        f.Scope.Step(6);
        Assert.True(f.ProductionLoaded);

        // The register task is still waiting here. Unloading destroys its screen, and the
        // contracts registered afterwards must not bring the task to an end.
        f.Runtime.Scenes.UnloadScene(LoadingSceneBuilder.c_BuildIndex);
        f.Scope.Step();
        f.Managers.RegisterAll();
        f.Scope.Step();

        Assert.True(f.Screen.IsDestroyed);
        Assert.DoesNotContain("QueueOnTaskDone RegisterManagersTask", f.Messages);
    }

    [Fact]
    public void FakeFill_RunsLinearlyOverItsTime_AndAZeroTimeSetsTheEndAtOnce()
    {
        using var scope = new Ecs.EngineScope();
        var screen = new Template("Half-authored", root =>
        {
            var bar = root.AddComponent<Image>();
            root.AddComponent<LoadingScreen>().ProgressValue = bar;
        }).Instantiate(scope.Runtime).GetComponent<LoadingScreen>()!;
        scope.Step();
        // The missing references are reported once, but the screen remains and its bar is set,
        // which is all the fill animation below needs.
        Assert.Contains("missing: ProdSceneName, Background, LoadingTextLabel", Assert.Single(scope.Exceptions), StringComparison.Ordinal);

        screen.FakeProgressAnimate(0.2f, 0.6f, 1f);
        Assert.Equal(0.2f, screen.ProgressValue!.FillAmount);
        scope.Host.StepFor(0.5);
        // Halfway through the second, 0.2 + 0.4 * 0.5 gives 0.4. The next 0.6 s overrun the end,
        // and the fill stops at exactly 0.6.
        Assert.Equal(0.4f, screen.ProgressValue.FillAmount, 2);
        scope.Host.StepFor(0.6);
        Assert.Equal(0.6f, screen.ProgressValue.FillAmount);

        screen.FakeProgressAnimate(0.7f, 0.9f, 0f);
        // With a duration of 0 the end value is set inside the call, without a frame.
        Assert.Equal(0.9f, screen.ProgressValue.FillAmount);
        // The animation moves the bar image alone; the screen's own progress and text keep their
        // initial values.
        Assert.Equal(0f, screen.LoadingProgress);
        Assert.Equal(string.Empty, screen.LoadingText);
    }
}
