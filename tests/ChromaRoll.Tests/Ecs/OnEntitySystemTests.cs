/*
 * Checks how entity systems find, register and drop entities, and when their enable and per-frame
 * hooks run. A test puts systems and entities on scene objects in an engine scope, drives frames
 * by hand with Step, then compares the calls the system recorded. In an entry such as
 * "+Ball@2:late", the sign tells registration from unregistration, the number is the count of
 * frames stepped so far, and the last word is the phase, with "outside" meaning between steps. The
 * nested systems at the end supply filters and hooks for single tests; the remaining ones come
 * from EcsFixtures.
 */
using ChromaRoll.Ecs;
using ChromaRoll.Engine.Objects;
using R3;
using static ChromaRoll.Tests.Ecs.EcsFixtures;

namespace ChromaRoll.Tests.Ecs;

public sealed class OnEntitySystemTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so cases do not share this
    /// scope, and Dispose shuts it down before the next one starts.
    /// </summary>
    private readonly EngineScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private T NewSystem<T>(string name = "Systems") where T : RecordingSystem, new()
    {
        var system = _scope.Object(name).AddComponent<T>();
        system.Scope = () => _scope;
        return system;
    }

    private Entity NewEntity(string name, params Type[] components)
    {
        var obj = _scope.Object(name);
        // The Entity goes on before its components, so the components arrive on an entity that
        // already exists. It is still matched with its full set, because systems look at new
        // entities in the late step.
        var entity = obj.AddComponent<Entity>();
        foreach (var type in components)
        {
            obj.AddComponent(type);
        }

        return entity;
    }

    [Fact]
    public void NewEntity_IsSeenInTheLateStepOfItsStartFrame_ExactlyOnce()
    {
        var system = NewSystem<ESBall>();
        var observed = new List<int>();
        _scope.Object("Probe").AddComponent<FrameProbe>().OnEachFrame = () => observed.Add(system.Affected.Count);
        _scope.Step();

        // One frame has already run, so the ball's start frame is number 2.
        NewEntity("Ball", typeof(CBall));
        Assert.Empty(system.Calls);

        _scope.Step(3);

        Assert.Equal(["+Ball@2:late"], system.Calls);
        // The probe runs before the late step of its frame. In frame 2 it still counts 0 although
        // the ball registers later in that frame, and it first sees 1 in frame 3.
        Assert.Equal([0, 0, 1, 1], observed);
    }

    [Fact]
    public void EntitiesOfAnInstantiatedTemplate_AreSeenTogether_InTheLateStepOfTheirStartFrame()
    {
        var system = NewSystem<ESBall>();
        var template = new ChromaRoll.Engine.Templates.Template("Level", root =>
        {
            for (int i = 0; i < 3; i++)
            {
                var ball = new SceneObject(root.Runtime, $"Ball{i}", root.Transform);
                // The component is added before the Entity here, the reverse of NewEntity, and the
                // result must be the same.
                ball.AddComponent<CBall>();
                ball.AddComponent<Entity>();
            }
        });
        _scope.Step();

        template.Instantiate(_scope.Runtime);
        Assert.Empty(system.Calls);
        // Entities enter the container during Instantiate, a step earlier than the systems hear of
        // them.
        Assert.Equal(3, EntitiesContainer.Instance!.RegisteredEntities.Count);

        _scope.Step();
        Assert.Equal(["+Ball0@2:late", "+Ball1@2:late", "+Ball2@2:late"], system.Calls);
    }

    [Fact]
    public void SystemEnabledLater_PicksUpRegisteredEntities_InRegistrationOrder()
    {
        NewEntity("A", typeof(CBall));
        NewEntity("B", typeof(CShield));
        NewEntity("C", typeof(CBall));
        _scope.Step();

        // Enabling a system matches it against the entities already in the container, within
        // AddComponent and without a step. B has no CBall and is passed over, while A and C keep
        // the order in which they were created.
        var system = NewSystem<ESBall>();

        Assert.Equal(["+A", "+C"], system.Calls);
        Assert.True(system.Initialized.CurrentValue);
    }

    [Fact]
    public void DisablingARequiredComponent_UnregistersInThatLateStep_AfterTheGroupIsDisposed()
    {
        var system = NewSystem<ESSubscribing>();
        var ball = NewEntity("Ball", typeof(CBall));
        _scope.Step();
        system.Calls.Clear();

        ball.DisableComponent<CBall>();
        // Changing a component does not touch the set at once. The entity stays affected until the
        // next late step, so code running in between can still meet it there.
        Assert.Empty(system.Calls);
        Assert.Contains(ball, system.Affected);

        _scope.Step();
        // The entity's subscriptions are disposed before the unregistration hook runs, so that
        // hook cannot count on them being alive.
        Assert.Equal(["disposed Ball", "-Ball@2:late"], system.Calls);
        Assert.Empty(system.Affected);
    }

    [Fact]
    public void EntityLeavingTheContainer_IsUnregisteredAtOnce()
    {
        var system = NewSystem<ESSubscribing>();
        var ball = NewEntity("Ball", typeof(CBall));
        _scope.Step();
        system.Calls.Clear();

        // Deactivating the object takes the entity out of the container, and unlike a component
        // change this does not wait for the late step. No step is running, hence "outside" with
        // the frame count still at 1.
        ball.SceneObject.SetActive(false);

        Assert.Equal(["disposed Ball", "-Ball@1:outside"], system.Calls);
    }

    [Fact]
    public void AddToEntityDisposable_KeepsSubscriptionsOfAffectedEntities_AndDisposesOthersAtOnce()
    {
        var system = NewSystem<ESBall>();
        var affected = NewEntity("Affected", typeof(CBall));
        var other = NewEntity("Other", typeof(CShield));
        _scope.Step();
        var disposed = new List<string>();

        Disposable.Create(() => disposed.Add("affected")).AddToEntityDisposable(system, affected);
        // This entity has a shield but no ball, so the system does not hold it and has no later
        // unregistration at which to dispose. The disposable is ended at once, yet still returned
        // so that calls can be chained.
        var returned = Disposable.Create(() => disposed.Add("other")).AddToEntityDisposable(system, other);
        Assert.Equal(["other"], disposed);
        Assert.NotNull(returned);

        affected.SceneObject.SetActive(false);
        Assert.Equal(["other", "affected"], disposed);
    }

    [Theory]
    [InlineData("disposable")]
    [InlineData("system")]
    [InlineData("entity")]
    public void AddToEntityDisposable_NamesTheMissingArgument(string missing)
    {
        var system = NewSystem<ESBall>();
        var entity = NewEntity("E");
        IDisposable? disposable = missing == "disposable" ? null : Disposable.Empty;

        // One argument is null per case, and the case's name doubles as the expected ParamName.
        // Calling an extension method on a null disposable is legal, because it compiles to a
        // static call and the check inside it is reached.
        var error = Assert.Throws<ArgumentNullException>(() => disposable!.AddToEntityDisposable(
            missing == "system" ? null! : system,
            missing == "entity" ? null! : entity));

        Assert.Equal(missing, error.ParamName);
    }

    [Fact]
    public void DisabledDuringOnSystemEnable_StaysUninitialised_AndTheNextEnableStartsOver()
    {
        NewEntity("Ball", typeof(CBall));
        _scope.Step();
        // With no synchronization context to post to, the code awaiting a gate resumes inside
        // SetResult. The asserts that directly follow the second SetResult depend on that.
        Assert.Null(SynchronizationContext.Current);
        var system = NewSystem<ESGated>();
        Assert.False(system.Initialized.CurrentValue);

        system.Enabled = false;
        // This gate belongs to the enable that was cut short. Completing it late must not
        // initialise the system, not even over the next two frames.
        system.Gates[0].SetResult();
        _scope.Step(2);
        Assert.False(system.Initialized.CurrentValue);
        Assert.Equal(0, system.Updates);

        // Enabling again calls OnSystemEnable afresh with a gate of its own, Gates[1]; the
        // finished first gate does not count for it.
        system.Enabled = true;
        Assert.Equal(["enable#1", "disable", "enable#2"], system.Calls);
        _scope.Step();
        Assert.False(system.Initialized.CurrentValue);
        Assert.Empty(system.Affected);

        system.Gates[1].SetResult();
        Assert.True(system.Initialized.CurrentValue);
        // Registration happens as soon as the gate opens, between steps. The frame number is 1 + 2
        // + 1 = 4 from the Step calls so far.
        Assert.Equal(["enable#1", "disable", "enable#2", "+Ball@4:outside"], system.Calls);
        _scope.Step();
        // Updates stayed at zero through the frames spent waiting, so the one frame after
        // initialisation gives exactly 1.
        Assert.Equal(1, system.Updates);
    }

    [Fact]
    public void EnableCancellation_EndsAPendingWaitSilently_WhenTheSystemIsDisabled()
    {
        var system = _scope.Object("Waiting").AddComponent<ESWaitingForever>();
        _scope.Step(2);

        system.Enabled = false;
        _scope.Step(2);

        Assert.False(system.Initialized.CurrentValue);
        // Disabling cancels the wait inside OnSystemEnable. That cancellation counts as a normal
        // end, so nothing above the plain Log type may be written.
        Assert.DoesNotContain(_scope.Logs, l => l.Type != ChromaRoll.Engine.Logging.LogType.Log);
        // The wait must also have left the runtime's list; otherwise its condition would go on
        // being polled for a disabled system.
        Assert.Equal(0, _scope.Runtime.Awaits.Pending);
    }

    [Fact]
    public void FailingOnSystemEnable_IsLogged_AndTheSystemStaysIdle()
    {
        NewEntity("Ball", typeof(CBall));
        var system = NewSystem<ESFailing>();
        _scope.Step(3);

        // Three frames pass but the exception appears once, so a failed enable is not retried.
        Assert.Equal(["InvalidOperationException: contract missing"], _scope.Exceptions);
        Assert.False(system.Initialized.CurrentValue);
        Assert.Empty(system.Calls);
        Assert.Equal((0, 0, 0), (system.Updates, system.FixedUpdates, system.LateUpdates));
    }

    [Fact]
    public void StepHooks_RunWhileEnabledAndInitialised_AndInitializedSurvivesDisable()
    {
        var system = NewSystem<ESBall>();
        _scope.Step(3);
        // Fixed updates follow their own count: three frames give two of them here, against three
        // updates and three late updates.
        Assert.Equal((3, 2, 3), (system.Updates, system.FixedUpdates, system.LateUpdates));

        system.Enabled = false;
        _scope.Step(3);
        Assert.Equal((3, 2, 3), (system.Updates, system.FixedUpdates, system.LateUpdates));
        // Initialized records that enabling once completed, not that the system is running now.
        // The awaiters of SystemsContainer rely on this for disabled systems.
        Assert.True(system.Initialized.CurrentValue);
    }

    [Theory]
    [InlineData("", false, true)]
    [InlineData("Ball", true, true)]
    [InlineData("Ghost", false, true)]
    [InlineData("Ball,Ghost", false, true)]
    [InlineData("Ball,Shield", true, true)]
    public void Suitability_NeedsEveryRequiredAndNoExcludedComponent(string enabled, bool solidBall, bool everything)
    {
        var solid = NewSystem<ESSolidBall>();
        var all = NewSystem<ESEverything>("All");
        // RemoveEmptyEntries turns the empty string into no types at all, which gives the case of
        // an entity without components. Names other than Ball and Ghost fall through to CShield.
        var types = enabled.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(n => n switch { "Ball" => typeof(CBall), "Ghost" => typeof(CGhost), _ => typeof(CShield) })
            .ToArray();
        var entity = NewEntity("E", types);
        _scope.Step();

        Assert.Equal(solidBall, solid.IsEntitySuited(entity));
        // The predicate and the set are both checked, since the set is filled in the late step and
        // could disagree with a direct question. "Ball,Shield" shows that an extra component does
        // no harm, while "Ball,Ghost" fails on the excluded one.
        Assert.Equal(solidBall, solid.Affected.Contains(entity));
        Assert.Equal(everything, all.IsEntitySuited(entity));
        Assert.Equal(everything, all.Affected.Contains(entity));
    }

    [Fact]
    public void EnablingAnExcludedComponent_UnregistersInTheLateStep()
    {
        var system = NewSystem<ESSolidBall>();
        var ghost = NewEntity("Ball", typeof(CBall), typeof(CGhost));
        // A disabled component counts as absent, so the ball registers although the excluded
        // CGhost is attached to it.
        ghost.DisableComponent<CGhost>();
        _scope.Step();
        Assert.Equal(["+Ball@1:late"], system.Calls);

        ghost.EnableComponent<CGhost>();
        _scope.Step();
        Assert.Equal(["+Ball@1:late", "-Ball@2:late"], system.Calls);
    }

    [Fact]
    public void Markers_OfBaseClasses_AndAdditionalComponents_MakeTheFilter_WithEachTagOnce()
    {
        var system = NewSystem<ESDerived>();

        // The base class gives a and b, the derived one b, c and b; merged without repeats that
        // makes a, b, c. Sorting keeps the check independent of the order in which tags are
        // collected.
        Assert.Equal(["a", "b", "c"], system.Tags.Order());
        // To suit, an entity needs CBall from the base marker and CShield from the derived one,
        // and must lack CGhost from the override. The three entities meet all of it, miss the
        // shield, and carry the excluded ghost.
        var shieldedBall = NewEntity("Both", typeof(CBall), typeof(CShield));
        var ball = NewEntity("Ball", typeof(CBall));
        var ghost = NewEntity("Ghost", typeof(CBall), typeof(CShield), typeof(CGhost));
        _scope.Step();

        Assert.True(system.IsEntitySuited(shieldedBall));
        Assert.False(system.IsEntitySuited(ball));
        Assert.False(system.IsEntitySuited(ghost));
        // If string stayed among the required types no entity could ever match, so it is dropped
        // from the filter with an error and the rest of the filter still works.
        Assert.Equal(["[EntitySystem]: ESDerived filters on String, which is not an entity component; ignored."], _scope.Errors);
    }

    [Fact]
    public void MissingRequiredSystem_IsLoggedWhenTheSystemStarts_AndItRunsOn()
    {
        var needy = NewSystem<ESNeedsShield>();
        // The check waits for the system's start in the first step, which gives a required system
        // time to be added after the one that needs it.
        Assert.Empty(_scope.Errors);
        _scope.Step();

        Assert.Equal(["[EntitySystem]: Messing required system! EntitySystem = ESNeedsShield; requiredSystem = ESShield"], _scope.Errors);
        Assert.True(needy.Initialized.CurrentValue);
        Assert.Equal(1, needy.Updates);
    }

    [Fact]
    public void PresentRequiredSystem_LogsNothing()
    {
        NewSystem<ESShield>();
        NewSystem<ESNeedsShield>("Needy");
        _scope.Step();

        Assert.Empty(_scope.Errors);
    }

    /// <summary>
    /// The given order is clamped to -50..50 and then shifted by 200. So -1000 becomes -50 and
    /// gives 150, 17 gives 217, and 51 becomes 50 and gives 250.
    /// </summary>
    [Theory]
    [InlineData(-1000, 150)]
    [InlineData(-50, 150)]
    [InlineData(0, 200)]
    [InlineData(17, 217)]
    [InlineData(51, 250)]
    public void ExecutionOrder_IsClampedAndOffset(int given, int expected) =>
        Assert.Equal(expected, new SystemExecutionOrderAttribute(given).ExecutionOrder);

    [Fact]
    public void EntityLeavingInsideItsOwnRegistration_EndsUnregistered()
    {
        var system = NewSystem<ESSubscribing>();
        // The entity is deactivated from within its own registration, so the unregistration runs
        // nested inside it. The outer registration must not put the entity back when it resumes.
        system.WhenRegistered = e => e.SceneObject.SetActive(false);
        NewEntity("Ball", typeof(CBall));
        _scope.Step();

        // The subscription made after the entity left is disposed at once.
        Assert.Equal(["+Ball@1:late", "-Ball@1:late", "disposed Ball"], system.Calls);
        Assert.Empty(system.Affected);
    }

    [Fact]
    public void EntitiesLeavingDuringALoopOverAffectedEntities_AreVisitedOnceAndSafely()
    {
        var system = _scope.Object("Systems").AddComponent<ESDeactivating>();
        for (int i = 0; i < 5; i++)
        {
            NewEntity($"Ball{i}", typeof(CBall));
        }

        // The balls register in the late step of frame 1, the update of frame 2 visits and
        // deactivates all five, and frame 3 finds an empty set.
        _scope.Step(3);

        Assert.Equal(["Ball0", "Ball1", "Ball2", "Ball3", "Ball4"], system.Visited);
        Assert.Empty(system.Affected);
        Assert.Empty(_scope.Exceptions);
    }

    [Fact]
    public void ComponentSystem_TracksTheComponents_AndFindsADestroyedOneOnUnregistration()
    {
        var system = _scope.Object("CS").AddComponent<CSBall>();
        var entity = NewEntity("Ball", typeof(CBall));
        var ball = entity.EComponent<CBall>()!;
        _scope.Step();
        Assert.Equal([ball], system.Components);
        Assert.Equal(["+Ball"], system.Calls);

        // Only the component is destroyed, while its entity lives on. The system must still find
        // it in its set, and "-Ball" shows that the scene object's name can be read at that point.
        SceneObject.Destroy(ball);
        _scope.Step(2);

        Assert.Empty(system.Components);
        Assert.Equal(["+Ball", "-Ball"], system.Calls);
    }

    [Fact]
    public void PerFrameHooks_OverAffectedEntities_DoNotAllocate()
    {
        var system = _scope.Object("Systems").AddComponent<ESIterating>();
        var components = _scope.Object("CS").AddComponent<CSBall>();
        for (int i = 0; i < 20; i++)
        {
            NewEntity($"Ball{i}", typeof(CBall));
        }

        // The warm-up frames take the one-time costs, such as registration, its recorded strings
        // and growing collections, out of the measured span.
        _scope.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _scope.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against a false pass in which nothing was allocated because the loops never ran.
        // Twenty balls over 120 frames make 2400 visits from a single hook, and ESIterating loops
        // in three.
        Assert.True(system.Visits > 20 * 120);
        Assert.Equal(20, components.Components.Count);
    }

    [OnEntitiesWithComponents(typeof(CBall))]
    [SystemTags("a", "b")]
    public abstract class BaseTagged : RecordingSystem
    {
    }

    [OnEntitiesWithComponents(typeof(CShield), typeof(string))]
    [SystemTags("b", "c", "b")]
    public sealed class ESDerived : BaseTagged
    {
        protected override IReadOnlyList<Type>? AdditionalExcludedComponents() => [typeof(CGhost)];
    }

    public sealed class ESWaitingForever : OnEntitySystem
    {
        /// <summary>
        /// The condition is never true, so the wait can end only through EnableCancellation.
        /// </summary>
        protected override async ValueTask OnSystemEnable() =>
            await ChromaRoll.Engine.Awaitables.Awaitable.Until(static () => false, EnableCancellation).ConfigureAwait(false);
    }

    [RequireAnotherSystems(typeof(ESShield))]
    public sealed class ESNeedsShield : RecordingSystem
    {
    }

    [OnEntitiesWithComponents(typeof(CBall))]
    public sealed class ESDeactivating : OnEntitySystem
    {
        public List<string> Visited { get; } = new();

        public OrderedSet<Entity> Affected => AffectedEntities;

        protected override void OnSystemUpdate()
        {
            // Each pass removes the current entity from the set being enumerated, which OrderedSet
            // allows where an ordinary List would throw on the next move.
            foreach (var entity in AffectedEntities)
            {
                Visited.Add(entity.SceneObject.Name);
                entity.SceneObject.SetActive(false);
            }
        }
    }

    [OnEntitiesWithComponents(typeof(CBall))]
    public sealed class ESIterating : OnEntitySystem
    {
        public int Visits { get; private set; }

        protected override void OnSystemUpdate() => Visit();

        protected override void OnSystemFixedUpdate() => Visit();

        protected override void OnSystemLateUpdate() => Visit();

        private void Visit()
        {
            foreach (var entity in AffectedEntities)
            {
                // Looks up one component that is present and one that is missing, so the
                // allocation test covers both outcomes of EComponent.
                if (entity.EComponent<CBall>() != null && entity.EComponent<CShield>() == null)
                {
                    Visits++;
                }
            }
        }
    }

    public sealed class CSBall : OnComponentSystem<CBall>
    {
        public List<string> Calls { get; } = new();

        public OrderedSet<CBall> Components => AffectedComponents;

        public int Sum { get; private set; }

        protected override void OnComponentRegistered(CBall component) => Calls.Add($"+{component.SceneObject.Name}");

        protected override void OnComponentUnregistered(CBall component) => Calls.Add($"-{component.SceneObject.Name}");

        protected override void OnSystemUpdate()
        {
            // Gives the allocation test a loop over components next to ESIterating's loops over
            // entities.
            foreach (var component in AffectedComponents)
            {
                Sum += component.Enabled ? 1 : 0;
            }
        }
    }

    public sealed class FrameProbe : Behaviour
    {
        public Action? OnEachFrame { get; set; }

        protected override void OnFrame() => OnEachFrame?.Invoke();
    }
}
