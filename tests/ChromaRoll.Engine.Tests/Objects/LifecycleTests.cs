/*
 * Tests the order and timing of behaviour hooks, from creation through the steps of each frame to
 * destruction and quitting. Probes write each hook to a static journal as name and hook, and the
 * tests compare it with the expected sequence, often clearing it first to leave out the setup.
 * Created and Enabled run as soon as a component is added to an active object, whereas Started
 * waits for the next step. Helper behaviours at the end create objects, throw or re-enable
 * themselves inside hooks.
 */
using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Scenes;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.Tests.TestSupport;

namespace ChromaRoll.Engine.Tests.Objects;

public sealed class LifecycleTests : EngineTest
{
    // One fixed step per frame keeps the journals short.
    public LifecycleTests()
        : base(frameTime: 0.02f)
    {
        // The field is static and outlives a test, so a hook name left over from an earlier one
        // could throw here.
        Thrower.ThrowIn = null;
    }

    [Fact]
    public void NewBehaviour_CreatedAndEnabledAtOnce_StartedBeforeItsFirstStep_ThenFixedFrameLateEachFrame()
    {
        var probe = Probe("A");
        // Nothing has been stepped yet: both hooks ran inside AddComponent.
        Assert.Equal(["Created", "Enabled"], Journal.Of("A"));
        Assert.True(probe.IsActiveAndEnabled);

        Host.Step(2);

        Assert.Equal(["Created", "Enabled", "Started", "Fixed", "Frame", "Late", "Fixed", "Frame", "Late"], Journal.Of("A"));
    }

    [Fact]
    public void Start_RunsOnce_AcrossDisableAndEnable()
    {
        var probe = Probe("A");
        Host.Step();
        // Switching off and on takes effect at once, between frames, so Disabled and Enabled are
        // journaled before the next step. Started does not come a second time.
        probe.SceneObject.SetActive(false);
        probe.SceneObject.SetActive(true);
        Host.Step();

        Assert.Equal(["Created", "Enabled", "Started", "Fixed", "Frame", "Late", "Disabled", "Enabled", "Fixed", "Frame", "Late"], Journal.Of("A"));
    }

    [Fact]
    public void DisabledBeforeItsFirstFrame_StartsOnlyOnceEnabledAgain()
    {
        var probe = Probe("A");
        probe.Enabled = false;
        // The step finds the behaviour disabled, so it neither starts nor steps it. The start is
        // kept for later and not lost.
        Host.Step();
        Assert.Equal(["Created", "Enabled", "Disabled"], Journal.Of("A"));

        probe.Enabled = true;
        Host.Step();
        Assert.Equal(["Created", "Enabled", "Disabled", "Enabled", "Started", "Fixed", "Frame", "Late"], Journal.Of("A"));
    }

    /// <summary>
    /// Says where the new object is made. Each case steps the host until the object has had exactly
    /// one full frame, so all cases share one expected journal.
    /// </summary>
    public enum Origin
    {
        FrameHook,
        FixedStepHook,
        Template,
        SceneBuild,
    }

    [Theory]
    [InlineData(Origin.FrameHook)]
    [InlineData(Origin.FixedStepHook)]
    [InlineData(Origin.Template)]
    [InlineData(Origin.SceneBuild)]
    public void ObjectCreatedAnywhere_StartsBeforeItsFirstStep_AndNotEarlier(Origin origin)
    {
        var template = new Template("New", root => root.AddComponent<Probe>());
        Runtime.Scenes.Register(new SceneDefinition("Level", 1, _ => template.Instantiate()));
        var creator = new SceneObject("Creator").AddComponent<Creator>();
        // Starts the creator and uses up its first frame, so that the next step runs the action it
        // is given.
        Host.Step();
        switch (origin)
        {
            case Origin.FrameHook:
                creator.OnFrameOnce = () => template.Instantiate();
                Host.Step();
                // Made during the frame hooks, the object gets no more hooks in this frame, not
                // even the late step. Its start and first full round come with the next one.
                Assert.Equal(["Created", "Enabled"], Journal.Of("New"));
                Host.Step();
                break;
            case Origin.FixedStepHook:
                // Two fixed steps this frame: the object made in the first is started before the second.
                creator.OnFixedOnce = () => template.Instantiate();
                // The object misses the fixed step it was made in, so its journal holds one Fixed
                // and not two.
                Host.FrameTime = 0.04f;
                Host.Step();
                break;
            case Origin.Template:
                template.Instantiate();
                Host.Step();
                break;
            case Origin.SceneBuild:
                Runtime.Scenes.LoadScene("Level", LoadSceneMode.Additive);
                Host.Step();
                break;
        }

        Assert.Equal(["Created", "Enabled", "Started", "Fixed", "Frame", "Late"], Journal.Of("New"));
    }

    /// <summary>
    /// Which hooks a behaviour has depends on what its type overrides, even if the body is empty.
    /// DerivedFrameOnly shows that an override inherited from a base class counts too.
    /// </summary>
    [Theory]
    [InlineData(typeof(Probe), (int)(LifecycleHooks.FixedStep | LifecycleHooks.Frame | LifecycleHooks.LateStep))]
    [InlineData(typeof(PassiveProbe), (int)LifecycleHooks.None)]
    [InlineData(typeof(FrameOnly), (int)LifecycleHooks.Frame)]
    [InlineData(typeof(DerivedFrameOnly), (int)LifecycleHooks.Frame)]
    [InlineData(typeof(Thrower), (int)(LifecycleHooks.FixedStep | LifecycleHooks.Frame | LifecycleHooks.LateStep))]
    public void OnlyOverriddenStepHooks_AreDispatched(Type type, int expectedHooks)
    {
        var expected = (LifecycleHooks)expectedHooks;
        var behaviour = (Behaviour)new SceneObject("A").AddComponent(type);
        Host.Step();

        Assert.Equal(expected, behaviour.Hooks);
        // The count covers the frame list only, so a type without a frame hook adds nothing to it.
        Assert.Equal((expected & LifecycleHooks.Frame) != 0 ? 1 : 0, Runtime.Lifecycle.FrameBehaviourCount);
    }

    [Fact]
    public void PassiveBehaviour_GetsItsLifecycleButIsNeverInTheStepLists()
    {
        var passive = new SceneObject("P").AddComponent<PassiveProbe>();
        Host.Step(3);
        passive.SceneObject.SetActive(false);

        Assert.Equal(["Created", "Enabled", "Started", "Disabled"], Journal.Of("P"));
        Assert.Equal(0, Runtime.Lifecycle.FrameBehaviourCount);
    }

    [Fact]
    public void SetActiveOnParent_DisablesAndEnablesTheSubtree_ChildKeepsItsOwnSwitch()
    {
        var parent = Probe("Parent").SceneObject;
        var child = new SceneObject("Child", parent.Transform);
        child.AddComponent<Probe>();
        Host.Step();
        Journal.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        // The hooks run from the parent down. The child's own switch stays on, and only its state
        // in the hierarchy changes.
        Assert.Equal(["Parent", "Child"], Journal.Who("Disabled"));

        child.SetActive(false);
        parent.SetActive(true);
        // The child's own switch was turned off while the parent was inactive, so enabling the
        // parent does not bring it back.
        Assert.Equal(["Parent"], Journal.Who("Enabled"));
        Assert.False(child.ActiveInHierarchy);

        Host.Step();
        Assert.Equal(["Parent"], Journal.Who("Frame"));

        child.SetActive(true);
        // The journal has not been cleared since the parent was enabled, so its entry is still
        // there and only Child is new.
        Assert.Equal(["Parent", "Child"], Journal.Who("Enabled"));
        Assert.Equal(2, Runtime.Lifecycle.FrameBehaviourCount);
    }

    [Fact]
    public void EnabledSwitch_StopsStepsAndRunsTheHooks()
    {
        var probe = Probe("A");
        Host.Step();
        Journal.Clear();

        probe.Enabled = false;
        Host.Step();
        Assert.False(probe.IsActiveAndEnabled);
        Assert.Equal(["Disabled"], Journal.Of("A"));

        probe.Enabled = true;
        Host.Step();
        // The journal runs on from the first check. There is no Started between Enabled and Fixed,
        // as the behaviour had started before it was disabled.
        Assert.Equal(["Disabled", "Enabled", "Fixed", "Frame", "Late"], Journal.Of("A"));
    }

    [Fact]
    public void ComponentOnInactiveObject_IsCreatedOnlyWhenItsObjectBecomesActive()
    {
        var parent = new SceneObject("Parent");
        parent.SetActive(false);
        var child = new SceneObject("Child", parent.Transform);
        child.AddComponent<Probe>();
        Host.Step();
        // On an inactive object even Created is held back. Activating the parent then runs the
        // whole sequence from the beginning.
        Assert.Empty(Journal.Of("Child"));

        parent.SetActive(true);
        Host.Step();
        Assert.Equal(["Created", "Enabled", "Started", "Fixed", "Frame", "Late"], Journal.Of("Child"));
    }

    [Fact]
    public void Destroy_IsDeferredToTheEndOfTheFrame_DisablesThenDestroysTheTree()
    {
        var victim = Probe("Victim").SceneObject;
        var child = new SceneObject("VictimChild", victim.Transform);
        child.AddComponent<Probe>();
        var killer = Probe("Killer");
        int destroyedEvents = 0;
        victim.Destroyed += _ => destroyedEvents++;
        Host.Step();
        Journal.Clear();

        bool usableAfterDestroy = false;
        killer.FrameAction = _ =>
        {
            SceneObject.Destroy(victim);
            SceneObject.Destroy(victim);
            // Destroy only marks the victim, so within the same hook it is still alive and its
            // components can be found.
            usableAfterDestroy = !victim.IsDestroyed && victim.GetComponent<Probe>() != null;
        };
        Host.Step();

        Assert.True(usableAfterDestroy);
        Assert.True(victim.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Equal(1, destroyedEvents);
        // The victim still gets the late step of the frame in which it was destroyed. Asking twice
        // gives one Disabled, one Destroyed and one event.
        Assert.Equal(["Fixed", "Frame", "Late", "Disabled", "Destroyed"], Journal.Of("Victim"));
        // The whole tree is disabled before any of it is destroyed, parent first in both passes,
        // so a Disabled hook never meets a destroyed relative.
        Assert.Equal(["Victim.Disabled", "VictimChild.Disabled", "Victim.Destroyed", "VictimChild.Destroyed"],
            Journal.Entries.Where(e => e.EndsWith(".Disabled", StringComparison.Ordinal) || e.EndsWith(".Destroyed", StringComparison.Ordinal)));
        Assert.DoesNotContain(victim, Runtime.Scenes.ActiveScene.RootObjects);

        // Destroying a dead object again does nothing, whether by this call or by the killer's
        // frame action, which is still set and runs in the next step.
        SceneObject.DestroyImmediate(victim);
        Host.Step();
        Assert.Equal(1, destroyedEvents);
    }

    [Fact]
    public void DestroyImmediate_RunsTheHooksNow_AndDetachesTheObject()
    {
        var parent = new SceneObject("Parent");
        var target = new SceneObject("Target", parent.Transform);
        target.AddComponent<Probe>();
        int destroyedEvents = 0;
        target.Destroyed += _ => destroyedEvents++;

        SceneObject.DestroyImmediate(target);

        Assert.True(target.IsDestroyed);
        // All four hooks ran without a single step. Started is missing because the object never
        // reached a frame.
        Assert.Equal(["Created", "Enabled", "Disabled", "Destroyed"], Journal.Of("Target"));
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Equal(1, destroyedEvents);
        // Passes whether the component can no longer be found or is found but no longer alive.
        Assert.False(target.GetComponent<Probe>()?.IsAlive ?? false);
    }

    [Fact]
    public void DestroyComponent_AtEndOfFrame_LeavesTheObject()
    {
        var probe = Probe("A");
        var passive = probe.SceneObject.AddComponent<PassiveProbe>();
        Host.Step();
        Journal.Clear();

        SceneObject.Destroy(probe);
        // Destroying a component is deferred as well, so it stays attached until the end of the
        // next step.
        Assert.Same(probe, probe.SceneObject.GetComponent<Probe>());
        Host.Step();

        Assert.Equal(["Fixed", "Frame", "Late", "Disabled", "Destroyed"], Journal.Of("A"));
        Assert.Null(passive.SceneObject.GetComponent<Probe>());
        Assert.False(passive.SceneObject.IsDestroyed);
        Assert.True(passive.IsActiveAndEnabled);
        // A transform cannot be destroyed on its own, as its object depends on it.
        Assert.Throws<InvalidOperationException>(() => SceneObject.Destroy(passive.Transform));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DestroyedHook_SeesItselfDying_WhetherItOrItsObjectIsDestroyed(bool wholeObject)
    {
        var dying = new SceneObject("A").AddComponent<DyingReporter>();
        Host.Step();

        if (wholeObject)
        {
            SceneObject.Destroy(dying.SceneObject);
        }
        else
        {
            SceneObject.Destroy(dying);
        }

        Host.Step();

        // In its Disabled hook the behaviour still counts as alive, and by its Destroyed hook it
        // already counts as destroyed. This holds for both ways of destroying it.
        Assert.Equal((false, true), (dying.DeadWhenDisabled, dying.DestroyedWhenDestroyed));
        // The reporter sets Enabled again while being disabled, which must not put it back in the
        // frame list.
        Assert.Equal(0, Runtime.Lifecycle.FrameBehaviourCount);
    }

    [Theory]
    [InlineData("Created")]
    [InlineData("Enabled")]
    [InlineData("Started")]
    [InlineData("Fixed")]
    [InlineData("Frame")]
    [InlineData("Late")]
    [InlineData("Disabled")]
    [InlineData("Destroyed")]
    public void ExceptionInAHook_IsLogged_AndOtherBehavioursCarryOn(string hook)
    {
        // Set before the component is added, because Created and Enabled run inside AddComponent.
        Thrower.ThrowIn = hook;
        var thrower = new SceneObject("Thrower").AddComponent<Thrower>();
        var other = Probe("Other");
        Host.Step(2);
        SceneObject.Destroy(thrower.SceneObject);
        SceneObject.Destroy(other.SceneObject);
        // Destruction waits for the end of the frame, so this step still runs a third round of
        // hooks before Disabled and Destroyed.
        Host.Step();

        var exception = Assert.Single(Logs.OfType(LogType.Exception));
        Assert.Contains($"thrown in {hook}", exception.Condition, StringComparison.Ordinal);
        Assert.Same(thrower, exception.Context);
        // The full sequence, three rounds of steps included, shows that the other behaviour missed
        // nothing, whichever hook threw.
        Assert.Equal(
            ["Created", "Enabled", "Started", "Fixed", "Frame", "Late", "Fixed", "Frame", "Late", "Fixed", "Frame", "Late", "Disabled", "Destroyed"],
            Journal.Of("Other"));
    }

    [Fact]
    public void ChangesDuringTheFrameList_RemovedAreSkipped_AddedWaitForTheirStart()
    {
        var first = Probe("First");
        var removed = Probe("Removed");
        var last = Probe("Last");
        Host.Step();
        Journal.Clear();

        first.FrameAction = _ =>
        {
            // Cleared first, so that the next step does not destroy and add again.
            first.FrameAction = null;
            SceneObject.DestroyImmediate(removed.SceneObject);
            Probe("Added");
        };
        Host.Step();

        // Removed was destroyed after First ran but before its own turn, so it is skipped. Last
        // keeps its turn although an entry before it has gone.
        Assert.Equal(["First", "Last"], Journal.Who("Frame"));
        // Added during the frame list, the new probe is created at once but has to wait for the
        // next frame to start and step.
        Assert.Equal(["Created", "Enabled"], Journal.Of("Added"));

        Journal.Clear();
        Host.Step();
        Assert.Equal(["First", "Last", "Added"], Journal.Who("Frame"));
    }

    [Fact]
    public void BehaviourDestroyingItselfImmediatelyInItsFrameHook_DoesNotDisturbTheOthers()
    {
        var self = Probe("Self");
        var other = Probe("Other");
        Host.Step();
        Journal.Clear();

        self.FrameAction = p => SceneObject.DestroyImmediate(p.SceneObject);
        Host.Step(2);

        // Self and Other run in the first frame, Other alone in the second. Removing the entry
        // being run must not make the list jump over the one after it.
        Assert.Equal(["Self", "Other", "Other"], Journal.Who("Frame"));
        Assert.Equal(1, Runtime.Lifecycle.FrameBehaviourCount);
    }

    [Fact]
    public void Quit_SendsTheQuitHookBeforeDestroyingEverything()
    {
        var probe = Probe("A");
        var kept = Probe("Kept");
        // This protects an object from scene loads only. On quitting it gets the same three hooks
        // as the others.
        SceneObject.DontDestroyOnLoad(kept.SceneObject);
        Host.Step();
        Journal.Clear();

        Host.Dispose();

        Assert.Equal(["Quit", "Disabled", "Destroyed"], Journal.Of("A"));
        Assert.Equal(["Quit", "Disabled", "Destroyed"], Journal.Of("Kept"));
        Assert.True(probe.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// The method shares its name with the component type: Probe("A") calls it, while
    /// AddComponent&lt;Probe&gt; names the type.
    /// </summary>
    private static Probe Probe(string name) => new SceneObject(name).AddComponent<Probe>();

    public sealed class FrameOnly : Behaviour
    {
        protected internal override void OnFrame()
        {
        }
    }

    /// <summary>
    /// The override is sealed but has no ClosedHook mark, so behaviours derived from this class are
    /// still put in the frame list.
    /// </summary>
    public class FrameOnlyBase : Behaviour
    {
        protected internal sealed override void OnFrame()
        {
        }
    }

    public sealed class DerivedFrameOnly : FrameOnlyBase
    {
    }

    public sealed class Creator : Behaviour
    {
        public Action? OnFrameOnce { get; set; }

        public Action? OnFixedOnce { get; set; }

        protected internal override void OnFixedStep() => Run(OnFixedOnce, () => OnFixedOnce = null);

        protected internal override void OnFrame() => Run(OnFrameOnce, () => OnFrameOnce = null);

        private static void Run(Action? action, Action clear)
        {
            // The action was read when the argument was passed, so clearing the property first
            // does not lose it. Clearing before the call also keeps it to one run if it throws,
            // and lets it set a new action for the next step.
            clear();
            action?.Invoke();
        }
    }

    public sealed class DyingReporter : Behaviour
    {
        public bool DeadWhenDisabled { get; private set; }

        public bool DestroyedWhenDestroyed { get; private set; }

        protected internal override void OnFrame()
        {
        }

        // Tries to come back while being destroyed; it must not stay in the frame list.
        protected internal override void OnDisabled()
        {
            DeadWhenDisabled = !IsAlive;
            Enabled = true;
        }

        protected internal override void OnDestroyed() => DestroyedWhenDestroyed = IsDestroyed;
    }

    /// <summary>
    /// Overrides each hook of the sequence without calling the base, so that the hook named in
    /// ThrowIn is the one that fails.
    /// </summary>
    public sealed class Thrower : Probe
    {
        /// <summary>
        /// Static because the first hooks run before AddComponent has returned an instance to set
        /// it on.
        /// </summary>
        public static string? ThrowIn { get; set; }

        protected internal override void OnCreated() => Throw("Created");

        protected internal override void OnEnabled() => Throw("Enabled");

        protected internal override void OnStarted() => Throw("Started");

        protected internal override void OnFixedStep() => Throw("Fixed");

        protected internal override void OnFrame() => Throw("Frame");

        protected internal override void OnLateStep() => Throw("Late");

        protected internal override void OnDisabled() => Throw("Disabled");

        protected internal override void OnDestroyed() => Throw("Destroyed");

        // Throws the first time only, so each case logs exactly one exception.
        private static void Throw(string hook)
        {
            if (ThrowIn == hook)
            {
                // Has to come before the throw, which ends the method.
                ThrowIn = null;
                throw new InvalidOperationException($"thrown in {hook}");
            }
        }
    }
}
