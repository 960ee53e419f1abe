/*
 * Checks that a Template builds a separate object tree on each Instantiate and holds back the
 * lifecycle hooks until the build is done. s_ball is shared by the tests and holds only a builder,
 * so its instances do not affect one another. Its components write to the Journal, whose order
 * shows when hooks ran and for which object. SiblingReader records what it can see from its own
 * OnCreated, which reveals whether the tree was complete by then.
 */
using System.Numerics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.Tests.TestSupport;

namespace ChromaRoll.Engine.Tests.Templates;

public sealed class TemplateTests : EngineTest
{
    private static readonly Template s_ball = new("Ball", root =>
    {
        root.Transform.LocalPosition = new Vector3(0, 1, 0);
        // Added before the shell and both probes on purpose: if OnCreated ran at once, the reader
        // would find neither of them.
        root.AddComponent<SiblingReader>();
        var shell = new SceneObject("Shell", root.Transform);
        shell.AddComponent<Probe>();
        root.AddComponent<Probe>();
    });

    [Fact]
    public void Instantiate_BuildsAFreshTreeUnderTheParent_EachTime()
    {
        var parent = new SceneObject("Parent").Transform;
        parent.LocalPosition = new Vector3(5, 0, 0);

        var first = s_ball.Instantiate(parent);
        var second = s_ball.Instantiate(parent);

        Assert.NotSame(first, second);
        Assert.Equal(["Ball", "Ball"], parent.Children.Select(c => c.Name));
        // The parent's (5, 0, 0) plus the local (0, 1, 0) set by the builder.
        Assert.Equal(new Vector3(5, 1, 0), first.Transform.Position);
        Assert.Same(s_ball, first.GetComponent<TemplateInstance>()?.Template);
        Assert.Equal("Shell", first.Transform.GetChild(0).Name);
        Assert.NotSame(first.Transform.GetChild(0), second.Transform.GetChild(0));
        Assert.Same(parent.SceneObject.Scene, first.Scene);
    }

    [Fact]
    public void Instantiate_RunsCreationAndEnableForTheWholeTreeAfterTheBuild_InTreeOrder()
    {
        var ball = s_ball.Instantiate();

        var reader = ball.GetComponent<SiblingReader>()!;
        Assert.True(reader.SawSiblingProbe);
        Assert.True(reader.SawChildProbe);
        // The root's components come before the child's, although the Shell probe was added before
        // the root's. An object's probe is created and enabled before the next object's turn,
        // rather than the tree being created first and enabled second.
        Assert.Equal(["Ball.Reader", "Ball.Created", "Ball.Enabled", "Shell.Created", "Shell.Enabled"], Journal.Entries);
    }

    [Fact]
    public void Instantiate_UnderAnInactiveParent_WaitsUntilTheParentIsActive()
    {
        var parent = new SceneObject("Parent");
        parent.SetActive(false);

        var ball = s_ball.Instantiate(parent.Transform);
        // The tree exists already, but its hooks are held until it becomes active in the
        // hierarchy.
        Assert.Empty(Journal.Entries);
        Assert.False(ball.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["Reader", "Created", "Enabled"], Journal.Of("Ball"));
    }

    [Fact]
    public void BuildThatDeactivatesAnObjectOutsideTheTree_DisablesItsBehaviours()
    {
        var outside = new SceneObject("Outside");
        outside.AddComponent<Probe>();
        var switcher = new Template("Switcher", _ =>
        {
            // Hooks are held back only for the tree being built. Outside was live before, so its
            // probe must get Disabled and leave the frame dispatch, while the PassiveProbe added
            // to the now inactive object stays uncreated.
            outside.SetActive(false);
            outside.AddComponent<PassiveProbe>();
        });
        Journal.Clear();

        switcher.Instantiate();
        Host.Step();

        Assert.Equal(["Disabled"], Journal.Of("Outside"));
        Assert.Equal(0, Runtime.Lifecycle.FrameBehaviourCount);
        outside.SetActive(true);
        // On reactivation the old probe is only enabled again, whereas the PassiveProbe gets its
        // first Created and then Enabled. Both write under the same object name.
        Assert.Equal(["Disabled", "Enabled", "Created", "Enabled"], Journal.Of("Outside"));
    }

    [Fact]
    public void NestedTemplate_IsCreatedWithItsOuterTree()
    {
        var outer = new Template("Outer", root =>
        {
            // An inner Instantiate must not release its hooks when it returns: Outer's probe is
            // added only afterwards, and it still has to be created first.
            s_ball.Instantiate(root.Transform);
            root.AddComponent<Probe>();
        });

        outer.Instantiate();

        Assert.Equal(["Outer", "Ball", "Shell"], Journal.Who("Created"));
    }

    [Fact]
    public void Template_NeedsANameAndABuilder()
    {
        Assert.Throws<ArgumentException>(() => new Template("", _ => { }));
        Assert.Throws<ArgumentNullException>(() => new Template("T", null!));
        Assert.Equal("Ball", s_ball.ToString());
    }

    public sealed class SiblingReader : Behaviour
    {
        public bool SawSiblingProbe { get; private set; }

        public bool SawChildProbe { get; private set; }

        protected internal override void OnCreated()
        {
            Journal.Add($"{Name}.Reader");
            SawSiblingProbe = GetComponent<Probe>() != null;
            SawChildProbe = Transform.Find("Shell")?.GetComponent<Probe>() != null;
        }
    }
}
