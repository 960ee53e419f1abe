/*
 * Checks how an Entity tracks the components on its object and when the container announces it.
 * Registration and unregistration follow the entity's active state at once, whereas changes to the
 * component set are gathered and announced in the late step of a frame. Most tests therefore act,
 * look at the state, step the engine and look again. The announcements are logged with the loop
 * phase in which they came.
 */
using ChromaRoll.Ecs;
using R3;
using static ChromaRoll.Tests.Ecs.EcsFixtures;

namespace ChromaRoll.Tests.Ecs;

public sealed class EntityTests : IDisposable
{
    private readonly EngineScope _scope = new();
    private readonly List<string> _announcements = new();

    public EntityTests()
    {
        var container = EntitiesContainer.Instance!;
        container.EntityRegistered.Subscribe(e => _announcements.Add($"registered {e.SceneObject.Name}@{_scope.Phase}"));
        container.EntityRegistrationUpdated.Subscribe(e => _announcements.Add($"updated {e.SceneObject.Name}@{_scope.Phase}"));
        container.EntityUnregistered.Subscribe(e => _announcements.Add($"unregistered {e.SceneObject.Name}@{_scope.Phase}"));
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Adds the two components in either order and returns them in a fixed one.
    /// </summary>
    private (Entity Entity, CBall Ball) NewBall(string name = "Ball", bool entityFirst = true)
    {
        var obj = _scope.Object(name);
        if (entityFirst)
        {
            var entity = obj.AddComponent<Entity>();
            return (entity, obj.AddComponent<CBall>());
        }

        var ball = obj.AddComponent<CBall>();
        return (obj.AddComponent<Entity>(), ball);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NewEntity_IsRegisteredEmpty_AndGetsItsComponentsInTheLateStepOfItsStartFrame(bool entityFirst)
    {
        var (entity, ball) = NewBall(entityFirst: entityFirst);

        Assert.Equal(["registered Ball@outside"], _announcements);
        Assert.Empty(entity.EnabledComponents);
        // The link to the entity is made only in the step, so code running before it must expect
        // null here.
        Assert.Null(ball.Entity);

        _scope.Step();
        Assert.Equal(["registered Ball@outside", "updated Ball@late"], _announcements);
        Assert.Same(entity, ball.Entity);
        Assert.Equal([typeof(CBall)], entity.EnabledComponents);

        // Further frames without a change must not repeat the update.
        _scope.Step(3);
        Assert.Equal(2, _announcements.Count);
    }

    [Fact]
    public void ComponentWithoutEntity_AddsOneWhenItStarts()
    {
        var ball = _scope.Object("Loose").AddComponent<CBall>();

        _scope.Step();

        var entity = ball.SceneObject.GetComponent<Entity>();
        Assert.NotNull(entity);
        Assert.Same(entity, ball.Entity);
        Assert.Same(ball, entity.EComponent<CBall>());
        Assert.Equal([typeof(CBall)], entity.EnabledComponents);
        // The missing entity is added while the ball starts, within the frame phase, and the late
        // step of that same frame already fills its component set.
        Assert.Equal(["registered Loose@frame", "updated Loose@late"], _announcements);
    }

    [Fact]
    public void EntityUnderInactiveObject_IsRegisteredOnlyWhenFirstEnabled()
    {
        // The parent is switched off before the child gets its components, so the entity has never
        // been enabled when the first step runs.
        var parent = _scope.Object("Parent");
        parent.SetActive(false);
        var child = _scope.Object("Child", parent);
        child.AddComponent<Entity>();
        child.AddComponent<CBall>();
        _scope.Step();
        Assert.Empty(_announcements);
        Assert.DoesNotContain(child.GetComponent<Entity>()!, EntitiesContainer.Instance!.RegisteredEntities);

        parent.SetActive(true);
        Assert.Equal(["registered Child@outside"], _announcements);

        _scope.Step();
        Assert.Equal(["registered Child@outside", "updated Child@late"], _announcements);
    }

    [Fact]
    public void DisablingAComponent_AnnouncesNothingAtOnce_ThenUpdatesInTheLateStep()
    {
        var (entity, ball) = NewBall();
        _scope.Step();
        _announcements.Clear();

        ball.Disable();
        Assert.Empty(_announcements);
        // The set still shows the state of the last recomputation; the component itself is already
        // disabled.
        Assert.Contains(typeof(CBall), entity.EnabledComponents);

        _scope.Step();
        Assert.Equal(["updated Ball@late"], _announcements);
        Assert.Empty(entity.EnabledComponents);
        Assert.Equal(["creation", "enable", "disable"], ball.Calls);
    }

    [Fact]
    public void DisablingAComponentAndItsObject_InOneFrame_OnlyUnregisters()
    {
        var (entity, ball) = NewBall();
        _scope.Step();
        _announcements.Clear();

        ball.Disable();
        entity.SceneObject.SetActive(false);
        _scope.Step();
        // Even a direct call announces nothing once the entity is unregistered. The pending change
        // is dropped too, which is why the set still lists CBall although the ball is disabled.
        entity.UpdateRegistration();

        Assert.Equal(["unregistered Ball@outside"], _announcements);
        Assert.Contains(typeof(CBall), entity.EnabledComponents);
    }

    [Fact]
    public void ReenabledEntity_IsRegisteredAgain_WithItsLastComponentSet()
    {
        var (entity, _) = NewBall();
        _scope.Step();
        entity.SceneObject.SetActive(false);
        _announcements.Clear();

        entity.SceneObject.SetActive(true);

        // The component set is available straight away because deactivation did not clear it; no
        // step is needed in between.
        Assert.Equal("registered Ball@outside", _announcements[0]);
        Assert.Equal([typeof(CBall)], entity.EnabledComponents);
    }

    [Fact]
    public void EComponent_MatchesTheExactClassOnly_EnabledOrNot()
    {
        var obj = _scope.Object();
        var entity = obj.AddComponent<Entity>();
        var cube = obj.AddComponent<CCube>();
        cube.Disable();

        // Lookup goes by the exact class and ignores the enabled state: the disabled cube is found
        // as CCube, but neither its generic base nor EntityComponent finds it.
        Assert.Same(cube, entity.EComponent<CCube>());
        Assert.Null(entity.EComponent<CShapeBase<CCube>>());
        Assert.Null(entity.EComponent<EntityComponent>());
        Assert.True(entity.HasComponent<CCube>());
        Assert.False(entity.HasComponent<CShapeBase<CCube>>());
        Assert.Null(entity.EComponent<CBall>());
    }

    [Fact]
    public void AddEComponent_ReturnsADisabledComponentAsItIs_OrAddsAndRecordsANewOne()
    {
        var (entity, ball) = NewBall();
        ball.Disable();

        // An existing component is handed back without being enabled; EnableComponent is the call
        // that also switches it on.
        Assert.Same(ball, entity.AddEComponent<CBall>());
        Assert.False(ball.Enabled);

        // The new shield can be looked up at once, before any step, and asking again returns the
        // same one instead of adding a second.
        var shield = entity.AddEComponent<CShield>();
        Assert.Same(shield, entity.EComponent<CShield>());
        Assert.Same(entity.SceneObject, shield.SceneObject);
        Assert.Same(shield, entity.AddEComponent<CShield>());
    }

    [Fact]
    public void EnableAndDisableComponent_SwitchTheRecordedComponent_AndEnableAddsAMissingOne()
    {
        var (entity, ball) = NewBall();
        _scope.Step();

        entity.DisableComponent<CBall>();
        // No shield is attached at this point, so disabling one must pass quietly and must not add
        // it.
        entity.DisableComponent<CShield>();
        Assert.False(ball.Enabled);

        Assert.Same(ball, entity.EnableComponent<CBall>());
        Assert.True(ball.Enabled);
        var shield = entity.EnableComponent<CShield>();
        Assert.True(shield.IsActiveAndEnabled);

        _scope.Step();
        // Sorted by name so the test does not depend on the order of the set.
        Assert.Equal([typeof(CBall), typeof(CShield)], entity.EnabledComponents.OrderBy(t => t.Name));
    }

    [Fact]
    public void GetAllEntities_ListsRegisteredEntitiesWithTheComponentEnabledAtTheLastRecomputation()
    {
        var (enabled, _) = NewBall("Enabled");
        var (disabled, disabledBall) = NewBall("Disabled");
        var (inactive, _) = NewBall("Inactive");
        var (fresh, _) = NewBall("Fresh");
        _scope.Step();
        disabledBall.Disable();
        inactive.SceneObject.SetActive(false);
        _scope.Step();
        // Made after the last step, so it is registered but its component set is still empty.
        var late = NewBall("Late");

        var listed = CBall.GetAllEntities();

        // Of five entities two remain: one has its ball disabled, one is inactive and so
        // unregistered, and the late one has not been recomputed. The disabled one is missing only
        // from this list and stays registered.
        Assert.Equal([enabled, fresh], listed);
        Assert.DoesNotContain(late.Entity, listed);
        Assert.Empty(CShield.GetAllEntities());
        // Each call builds a new list, so a caller holding one does not see later changes.
        Assert.NotSame(listed, CBall.GetAllEntities());
        Assert.Contains(disabled, EntitiesContainer.Instance!.RegisteredEntities);
    }

    [Fact]
    public void SecondComponentOfOneClass_IsRefusedWithAnError_AndTheFirstIsKept()
    {
        var obj = _scope.Object("Twice");
        var first = obj.AddComponent<CBall>();
        var second = obj.AddComponent<CBall>();
        // The entity comes last, so both balls are already on the object when it collects them;
        // the first one added wins.
        var entity = obj.AddComponent<Entity>();
        _scope.Step();

        Assert.Same(first, entity.EComponent<CBall>());
        Assert.Equal(["[Entity]: Entity 'Twice' already holds a CBall; the second one is ignored."], _scope.Errors);

        // Disabling the ignored ball must not take the class out of the set, since the recorded
        // first one is still enabled.
        second.Disable();
        _scope.Step();
        Assert.Contains(typeof(CBall), entity.EnabledComponents);
    }

    [Fact]
    public void DestroyedComponent_IsForgotten_AndLeavesTheComponentSet()
    {
        var (entity, ball) = NewBall();
        _scope.Step();

        ChromaRoll.Engine.Objects.SceneObject.Destroy(ball);
        _scope.Step(2);

        // Unlike a disabled component, a destroyed one is gone from lookup as well as from the
        // enabled set.
        Assert.Null(entity.EComponent<CBall>());
        Assert.False(entity.HasComponent<CBall>());
        Assert.Empty(entity.EnabledComponents);
    }

    [Fact]
    public void LifetimeDisposables_AreClearedOnDisable_AndTheGroupStaysUsable()
    {
        var (_, ball) = NewBall();
        _scope.Step();
        int disposed = 0;
        ball.LifetimeDisposables.Add(Disposable.Create(() => disposed++));

        ball.Disable();
        Assert.Equal(1, disposed);

        // The first disposable has been removed by now, so the count goes from 1 to 2 and not to
        // 3. The second disposal is triggered by deactivating the object, not by disabling the
        // component.
        ball.Enable();
        ball.LifetimeDisposables.Add(Disposable.Create(() => disposed++));
        ball.SceneObject.SetActive(false);
        Assert.Equal(2, disposed);
    }

    [Fact]
    public void ComponentOfTheWrongSelfClass_FailsClearlyWhenAdded()
    {
        // Adding a component involves a reflective call, so the check's own exception arrives as
        // the inner one.
        var error = Assert.Throws<System.Reflection.TargetInvocationException>(() => _scope.Object().AddComponent<Mislabelled>());
        var inner = Assert.IsType<InvalidOperationException>(error.InnerException);
        Assert.Contains("Mislabelled derives from EntityComponent<CBall>", inner.Message);
    }

    [Fact]
    public void EntityComponents_AreNotSteppedPerFrame_AndEntitiesOnlyInTheLateStep()
    {
        var lifecycle = _scope.Runtime.Lifecycle;
        // Taken before the 50 pairs exist; an unchanged count after a step shows that neither
        // entities nor balls joined the per-frame list.
        int before = lifecycle.FrameBehaviourCount;
        for (int i = 0; i < 50; i++)
        {
            NewBall($"Ball{i}");
        }

        _scope.Step();
        Assert.Equal(before, lifecycle.FrameBehaviourCount);
    }

    /// <summary>
    /// Passes CBall as its own type on purpose, which the compiler accepts and the framework
    /// refuses only when the component is added.
    /// </summary>
    public sealed class Mislabelled : EntityComponent<CBall>
    {
    }
}
