/*
 * Checks how scene objects look up components, walk their children, accept new components, take a
 * layer and behave once destroyed. Each test builds its own small tree, naming a parent by passing
 * that parent's Transform to the constructor, and then asserts on the result. The Runtime and Host
 * used here are inherited from EngineTest, and the objects made without naming a runtime belong to
 * that one.
 */
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Tests.TestSupport;

namespace ChromaRoll.Engine.Tests.Objects;

public sealed class SceneObjectTests : EngineTest
{
    [Fact]
    public void ComponentLookups_SearchTheObjectItsChildrenOrItsParents()
    {
        var root = new SceneObject("Root");
        var passive = root.AddComponent<PassiveProbe>();
        var child = new SceneObject("Child", root.Transform);
        var childProbe = child.AddComponent<Probe>();
        var hidden = new SceneObject("Hidden", child.Transform);
        // Hidden is switched off before it gets its probe, so the plain search must pass over that
        // probe and only includeInactive may return it, after the one higher up.
        hidden.SetActive(false);
        var hiddenProbe = hidden.AddComponent<Probe>();

        Assert.Same(passive, childProbe.GetComponentInParent<PassiveProbe>());
        Assert.Same(childProbe, root.GetComponentInChildren<Probe>());
        Assert.Equal([childProbe], root.GetComponentsInChildren<Probe>());
        Assert.Equal([childProbe, hiddenProbe], root.GetComponentsInChildren<Probe>(includeInactive: true));
        // The probe is found through its base type, so a lookup matches derived components as
        // well.
        Assert.True(child.TryGetComponent<Behaviour>(out var behaviour));
        Assert.Same(childProbe, behaviour);
        Assert.Null(root.GetComponent<Probe>());
        Assert.Same(child.Transform, child.GetComponent(typeof(Transform)));
        Assert.Same(hidden, root.Scene.Find("Hidden"));
    }

    [Fact]
    public void ChildLookups_AndWalkingTheChildren_AllocateNothing()
    {
        // Frame code asks for a component below an object, or walks the children, every step.
        var root = new SceneObject("Root");
        for (int i = 0; i < 3; i++)
        {
            // Each PassiveProbe sits two levels down and is of the wrong type, so the search has
            // to go through three branches before it meets the Probe on the last child.
            new SceneObject($"Child {i}", new SceneObject($"Branch {i}", root.Transform).Transform).AddComponent<PassiveProbe>();
        }

        var last = new SceneObject("Last", root.Transform).AddComponent<Probe>();
        int names = 0;
        // Building the tree and its name strings allocates, so it is finished before this reading,
        // and the asserts wait until after the second one.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var found = root.GetComponentInChildren<Probe>();
        foreach (var child in root.Transform.Children)
        {
            names += child.SceneObject.Name.Length;
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(last, found);
        // Only direct children are walked: three names of 8 characters and one of 4 make 28, and
        // the "Child" objects below add nothing.
        Assert.Equal("Branch 0Branch 1Branch 2Last".Length, names);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void AddComponent_ByType_RejectsWhatIsNotAnAddableComponent()
    {
        var sceneObject = new SceneObject("A");

        Assert.IsType<PassiveProbe>(sceneObject.AddComponent(typeof(PassiveProbe)));
        Assert.Throws<ArgumentException>(() => sceneObject.AddComponent(typeof(string)));
        // A Transform is a component, but the object already has its own, so it is refused just as
        // a string is.
        Assert.Throws<ArgumentException>(() => sceneObject.AddComponent(typeof(Transform)));

        SceneObject.DestroyImmediate(sceneObject);
        Assert.Throws<InvalidOperationException>(() => sceneObject.AddComponent<Probe>());
    }

    [Fact]
    public void Layer_IsInheritedFromTheParent_AndMustBeOneOfThe32()
    {
        var parent = new SceneObject("Parent") { Layer = 5 };
        var child = new SceneObject("Child", parent.Transform);

        Assert.Equal(5, child.Layer);
        // Valid layers run from 0 to 31, so 32 and -1 are the nearest values outside. Both
        // refusals leave the layer at 5, as the name lookup below shows.
        Assert.Throws<ArgumentOutOfRangeException>(() => child.Layer = 32);
        Assert.Throws<ArgumentOutOfRangeException>(() => child.Layer = -1);
        Assert.Equal("UI", Runtime.Layers.LayerToName(child.Layer));
    }

    [Fact]
    public void DestroyingNothingOrTheDestroyed_IsHarmless()
    {
        var gone = new SceneObject("Gone");
        SceneObject.DestroyImmediate(gone);

        // The casts pick the overload, since a bare null would fit both.
        SceneObject.Destroy((SceneObject?)null);
        SceneObject.Destroy((Component?)null);
        SceneObject.DestroyImmediate(null);
        SceneObject.Destroy(gone);
        gone.SetActive(false);
        Host.Step();

        Assert.True(gone.IsDestroyed);
        // SetActive(false) came after the destruction and had no effect, so the flag still reads
        // true.
        Assert.True(gone.ActiveSelf);
    }
}
