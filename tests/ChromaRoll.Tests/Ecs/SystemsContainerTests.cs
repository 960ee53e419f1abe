/*
 * Checks the catalogue that keeps systems by class, and what is built on it: switching systems by
 * tag or all together, and tasks that complete once systems are initialised. ESystems is the
 * static way in and SystemsContainer the instance behind it; their awaiters differ in that those
 * of ESystems let one tick pass before looking at the catalogue. Systems and balls are placed in a
 * scope that the tests step by hand.
 */
using ChromaRoll.Ecs;
using ChromaRoll.Engine.Objects;
using static ChromaRoll.Tests.Ecs.EcsFixtures;

namespace ChromaRoll.Tests.Ecs;

public sealed class SystemsContainerTests : IDisposable
{
    private readonly EngineScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static SystemsContainer Catalogue => SystemsContainer.Instance!;

    /// <summary>
    /// No scope is handed to the system here, so recorded calls read "+Ball" without frame and
    /// phase.
    /// </summary>
    private T NewSystem<T>(string name) where T : OnEntitySystem, new() => _scope.Object(name).AddComponent<T>();

    /// <summary>
    /// Carries both a ball and a shield, so the same entity suits ESBall and ESShield.
    /// </summary>
    private void NewBall(string name)
    {
        var obj = _scope.Object(name);
        obj.AddComponent<Entity>();
        obj.AddComponent<CBall>();
        obj.AddComponent<CShield>();
    }

    [Fact]
    public void SecondSystemOfACataloguedClass_IsLoggedAndStillRuns_AndNeverUncataloguesTheFirst()
    {
        var first = NewSystem<ESBall>("First");
        var second = NewSystem<ESBall>("Second");
        NewBall("Ball");
        _scope.Step();

        Assert.Equal(["[SystemsContainer]: Couldn't add system to catalog ESBall -> Second! Another instance of this system is already added."], _scope.Errors);
        Assert.Equal(["+Ball"], first.Calls);
        Assert.Equal(["+Ball"], second.Calls);

        SceneObject.Destroy(second.SceneObject);
        _scope.Step();
        // The second system was never entered under its class, so its end must leave the entry
        // alone; that entry still stands for the first.
        Assert.True(Catalogue.CheckIfSystemCataloged(typeof(ESBall)));

        SceneObject.Destroy(first.SceneObject);
        _scope.Step();
        Assert.False(Catalogue.CheckIfSystemCataloged(typeof(ESBall)));
    }

    [Fact]
    public void Quitting_WithSystemsEntitiesAndInfos_IsQuiet()
    {
        NewSystem<ESBall>("Balls");
        // Its gate is never opened, so the engine quits while this system is still waiting in
        // OnSystemEnable.
        NewSystem<ESGated>("Gated");
        _scope.Object("Paint").AddComponent<ChromaRoll.Tests.InfoSystems.InfoFixtures.SPaintShape>();
        NewBall("One");
        _scope.Object("Info").AddComponent<ChromaRoll.Tests.InfoSystems.InfoFixtures.PaintInfo>();
        _scope.Step();

        _scope.Runtime.Quit();

        Assert.DoesNotContain(_scope.Logs, l => l.Type != ChromaRoll.Engine.Logging.LogType.Log);
    }

    [Fact]
    public void CatalogueEntries_CanBeCheckedAndRemovedByClass()
    {
        NewSystem<ESBall>("Ball");

        Assert.True(Catalogue.CheckIfSystemCataloged(typeof(ESBall)));
        Assert.False(Catalogue.CheckIfSystemCataloged(typeof(ESShield)));
        // Takes away the entry only; the system itself is neither destroyed nor disabled by this
        // test.
        Catalogue.RemoveSystemFromCatalog(typeof(ESBall));
        Assert.False(Catalogue.CheckIfSystemCataloged(typeof(ESBall)));
        Assert.Equal("system", Assert.Throws<ArgumentNullException>(() => Catalogue.AddSystemToCatalog(null!, typeof(ESBall))).ParamName);
    }

    /// <summary>
    /// Tags match by exact case: "Gameplay" switches nothing although "gameplay" switches two
    /// systems. An unknown tag is no error.
    /// </summary>
    [Theory]
    [InlineData("gameplay", "ESShield,ESSolidBall")]
    [InlineData("ball", "ESSolidBall")]
    [InlineData("ui", "ESEverything")]
    [InlineData("Gameplay", "")]
    [InlineData("missing", "")]
    public void SwitchingByTag_TouchesExactlyTheTaggedSystems(string tag, string expected)
    {
        var systems = new OnEntitySystem[] { NewSystem<ESSolidBall>("A"), NewSystem<ESShield>("B"), NewSystem<ESEverything>("C") };
        // Lists the disabled systems by class name, sorted, so one string comparison shows both
        // that the tagged ones changed and that the others did not.
        string Disabled() => string.Join(",", systems.Where(s => !s.Enabled).Select(s => s.GetType().Name).Order());

        ESystems.DisableSystemsWithTag(tag);
        Assert.Equal(expected, Disabled());

        Catalogue.EnableSystemsWithTag(tag);
        Assert.Equal(string.Empty, Disabled());
    }

    [Fact]
    public void DisableAllThenEnableAll_InitialisesEverySystemAgain_AndRegistersEveryEntityAnew()
    {
        var balls = NewSystem<ESBall>("Balls");
        var shields = NewSystem<ESShield>("Shields");
        NewBall("One");
        NewBall("Two");
        _scope.Step();

        ESystems.DisableAllRegisteredSystems();
        Assert.False(balls.Enabled);
        Assert.Empty(shields.Affected);
        ESystems.EnableAllRegisteredSystems();

        // Both switches act without a step. Disabling empties the affected set but records no
        // "-One" or "-Two", so cleanup for the whole system belongs in its disable hook, and
        // enabling then registers both balls again.
        Assert.Equal(["+One", "+Two", "disable", "+One", "+Two"], balls.Calls);
        Assert.Equal(["+One", "+Two", "disable", "+One", "+Two"], shields.Calls);
        Assert.True(balls.Initialized.CurrentValue);
    }

    [Fact]
    public void AllSystemsAwaiter_WithNoSystems_CompletesAfterOneTick()
    {
        var waiting = ESystems.AllSystemsInitialization();
        // Even with nothing to wait for the task is not complete yet, because the catalogue is
        // read after the tick.
        Assert.False(waiting.IsCompleted);

        _scope.Step();
        Assert.True(waiting.IsCompletedSuccessfully);
    }

    [Fact]
    public void SingleSystemAwaiter_ForAClassNeverCatalogued_LogsAndCompletes()
    {
        // The class is still missing after the tick, so the wait ends with an error in the log
        // instead of hanging or throwing.
        var waiting = ESystems.SystemInitialization<ESShield>();
        _scope.Step();

        Assert.True(waiting.IsCompletedSuccessfully);
        Assert.Equal(["System ESShield is not cataloged."], _scope.Errors);
    }

    [Theory]
    [InlineData("single")]
    [InlineData("tag")]
    [InlineData("all")]
    public void Awaiters_WaitForInitialisation_OfSystemsCataloguedWithinTheTick(string form)
    {
        var waiting = form switch
        {
            "single" => ESystems.SystemInitialization<ESGated>(),
            "tag" => ESystems.SystemsWithTagInitialization("gated"),
            _ => ESystems.AllSystemsInitialization(),
        };
        // The system is created after the wait began but before the next step, so it is in the
        // catalogue when the awaiter looks. This is what lets callers wait for systems set up in
        // the same frame.
        var gated = NewSystem<ESGated>("Gated");
        _scope.Step(3);
        // Passing frames do not help: the wait depends on initialisation, which the closed gate
        // holds back.
        Assert.False(waiting.IsCompleted);

        gated.Gates[0].SetResult();

        Assert.True(waiting.IsCompletedSuccessfully);
        Assert.Empty(_scope.Errors);
    }

    [Fact]
    public void Awaiters_DoNotWaitForASystemInitialisedAndThenDisabled()
    {
        var system = NewSystem<ESBall>("Balls");
        system.Enabled = false;

        // The container's own awaiter looks at once, so the task is complete without a step.
        // ESBall initialised during AddComponent and keeps that state while disabled; otherwise
        // this wait could last until someone enabled it again.
        Assert.True(Catalogue.SystemInitializationAwaiter<ESBall>().IsCompletedSuccessfully);
        Assert.True(Catalogue.AllSystemsInitializationAwaiter().IsCompletedSuccessfully);
    }

    [Fact]
    public void Awaiters_StopWaitingForASystemDestroyedBeforeItInitialised()
    {
        var gated = NewSystem<ESGated>("Gated");
        var waiting = Catalogue.SystemsWithTagInitializationAwaiter("gated");
        Assert.False(waiting.IsCompleted);

        SceneObject.Destroy(gated.SceneObject);
        _scope.Step();

        // A system destroyed early counts as done, not as failed or cancelled, so one lost system
        // cannot block a group wait.
        Assert.True(waiting.IsCompletedSuccessfully);
    }

    [Fact]
    public void Awaiters_EndWithTheirCancellation()
    {
        NewSystem<ESGated>("Gated");
        using var cancellation = new CancellationTokenSource();
        var waiting = Catalogue.AllSystemsInitializationAwaiter(cancellation.Token);

        cancellation.Cancel();

        // Cancelling the token ends the wait during Cancel, with no step in between, and marks the
        // task as cancelled.
        Assert.True(waiting.IsCanceled);
    }

    [Fact]
    public async Task AwaitingATimeSpan_ResumesWhenGameTimeHasPassed()
    {
        EngineScope.DetachContext();
        bool resumed = false;
        var waiting = Wait();
        _scope.Step(5);
        Assert.False(resumed);

        // Five steps do not reach 0.25 seconds of game time; a further 0.2 does. Real time plays
        // no part.
        _scope.Host.StepFor(0.2);
        Assert.True(resumed);
        // The task is already finished here; awaiting it brings out an exception that Wait might
        // have thrown.
        await waiting;

        async Task Wait()
        {
            await TimeSpan.FromSeconds(0.25);
            resumed = true;
        }
    }
}
