/*
 * Tests the extension methods for building, searching and tearing down object hierarchies, mostly
 * below one root object. Creation tests check that a new child gets a neutral local pose, or keeps
 * its rectangle offsets on request. Removal and material tests check a state before and after a
 * Step, because detaching children and destroying material copies take effect at once while
 * destroying objects waits for the frame. Dispose releases the log capture before the host it
 * listens to.
 */
using System.Numerics;
using ChromaRoll.Common.SceneObjects;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Tests.Common.Support;

namespace ChromaRoll.Tests.Common.SceneObjects;

public sealed class SceneObjectExtensionsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log;
    private readonly SceneObject _root = new("Root");

    public SceneObjectExtensionsTests() => _log = new LogCapture(_host.Runtime);

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Without a parent argument the new object goes directly under the root.
    /// </summary>
    private SceneObject Child(string name, SceneObject? parent = null) => new(name, (parent ?? _root).Transform);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void InstantiateInParent_SavingOffsets_KeepsTheRectanglesBuiltOffsets(bool save)
    {
        var canvas = ChromaRoll.Engine.UI.RectTransform.Create("Canvas");
        var template = new Template("Panel", built =>
        {
            var rect = built.AddComponent<ChromaRoll.Engine.UI.RectTransform>();
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            // The anchors span the parent, so the rectangle is defined by these offsets from its
            // edges, and losing them would change the panel's size.
            rect.OffsetMin = new Vector2(10, 20);
            rect.OffsetMax = new Vector2(-30, -40);
        });

        var clone = template.InstantiateInParent(canvas.Transform, save);
        var offsets = clone.GetRectTransform()!;

        // The comparison works both ways: with saving on, both offsets must match the template,
        // and with it off at least one must differ.
        Assert.Equal(save, offsets.OffsetMin == new Vector2(10, 20) && offsets.OffsetMax == new Vector2(-30, -40));
    }

    [Fact]
    public void InstantiateInParent_ResetsTheClonesLocalPose_AndTypedFormsReturnItsComponent()
    {
        var template = new Template("Button", built =>
        {
            built.AddComponent<Marker>();
            built.Transform.LocalPosition = new Vector3(5, 6, 7);
            built.Transform.LocalScale = new Vector3(2, 2, 2);
            built.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        });
        // Moving the root separates local from world position: a clone reset to local zero must
        // stand at (10, 0, 0) in the world.
        _root.Transform.LocalPosition = new Vector3(10, 0, 0);

        var clone = template.InstantiateInParent(_root.Transform);
        var marker = template.InstantiateInParent<Marker>(_root);

        Assert.Same(_root.Transform, clone.Transform.Parent);
        Assert.True(clone.ActiveInHierarchy);
        Assert.Equal(Vector3.Zero, clone.Transform.LocalPosition);
        Assert.Equal(Vector3.One, clone.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, clone.Transform.LocalRotation);
        Assert.Equal(new Vector3(10, 0, 0), clone.Transform.Position);
        Assert.NotNull(marker);
        Assert.Same(_root.Transform, marker.Transform.Parent);
    }

    [Fact]
    public void InitializeParent_ReparentsAndResetsTheLocalPose()
    {
        var other = new SceneObject("Other");
        other.Transform.LocalPosition = new Vector3(1, 2, 3);
        other.Transform.LocalScale = new Vector3(3, 3, 3);

        other.Transform.InitializeParent(_root.Transform);

        Assert.Same(_root.Transform, other.Transform.Parent);
        Assert.Equal(Vector3.Zero, other.Transform.LocalPosition);
        Assert.Equal(Vector3.One, other.Transform.LocalScale);
    }

    [Fact]
    public void GetFullHierarchyName_JoinsTheNamesFromTheRootDown_AndLogsAMissingTransform()
    {
        var leaf = Child("Leaf", Child("Mid"));

        Assert.Equal("Root/Mid/Leaf", leaf.Transform.GetFullHierarchyName("/"));
        Assert.Equal("Root", _root.Transform.GetFullHierarchyName("/"));
        // A null transform gives null and a log entry instead of an exception.
        Assert.Null(((Transform?)null).GetFullHierarchyName("/"));
        Assert.Equal(["Target transrom is null"], _log.Texts);
    }

    [Fact]
    public void GetChildren_VisitsDirectChildrenLastFirst_ThatPassThePredicate()
    {
        Child("a").AddComponent<Marker>();
        Child("b");
        var c = Child("c");
        c.AddComponent<Marker>();
        // A grandchild that must not show up in any of the three walks, since they cover direct
        // children.
        Child("inner", c);
        var seen = new List<string>();

        _root.Transform.GetChildren(t => t.Name != "b", t => seen.Add(t.Name));
        _root.Transform.GetChildren(null, t => seen.Add(t.Name));
        _root.Transform.GetChildren<Marker>(null, m => seen.Add($"marker {m.Name}"));

        // The three calls in turn give c, a with b filtered out, then c, b, a without a predicate,
        // then the markers on c and a.
        Assert.Equal(["c", "a", "c", "b", "a", "marker c", "marker a"], seen);
    }

    [Fact]
    public void RemoveAllChildren_DetachesAndDestroysEveryChild_LastFirst()
    {
        var destroyed = new List<string>();
        foreach (var name in new[] { "first", "second", "third" })
        {
            Child(name).Destroyed += o => destroyed.Add(o.Name);
        }

        _root.Transform.RemoveAllChildren();
        // The children are detached before any frame has run, while their Destroyed events arrive
        // with the step below.
        Assert.Equal(0, _root.Transform.ChildCount);
        _host.Step();

        Assert.Equal(["third", "second", "first"], destroyed);
    }

    [Fact]
    public void RemoveAllChildren_WithAPredicate_KeepsTheOthers_AndChildrenOfAnInactiveParentStayAsleep()
    {
        var keep = Child("keep");
        var sleeping = Child("drop").AddComponent<Probe>();
        _root.SetActive(false);
        // The probe was enabled once, while the root was still active.
        Assert.Equal(1, sleeping.EnableCount);

        _root.Transform.RemoveAllChildren(t => t.Name == "drop");
        _host.Step();

        // Moving a child out of an inactive parent could make it active again for a moment. The
        // unchanged count shows that its enable hook did not run on the way to destruction.
        Assert.Equal(1, sleeping.EnableCount);
        Assert.True(sleeping.SceneObject.IsDestroyed);
        Assert.Same(_root.Transform, keep.Transform.Parent);
        Assert.False(keep.IsDestroyed);
    }

    [Fact]
    public void EnsureComponent_ReturnsTheExistingOne_OrAddsOne()
    {
        var added = _root.EnsureComponent<Marker>();

        Assert.Same(added, _root.EnsureComponent<Marker>());
        Assert.Single(_root.GetComponents<Marker>());
    }

    [Fact]
    public void GetComponentsInChildHierarchy_IsDepthFirst_InactiveIncluded_AndEmptyForAMissingObject()
    {
        var a = Child("a");
        var deep = Child("deep", a);
        var b = Child("b");
        b.SetActive(false);
        // The markers are added in the expected depth-first order: the root, then a with its child
        // deep, then b, which is inactive.
        var expected = new[] { _root, a, deep, b }.Select(o => o.AddComponent<Marker>()).ToList();

        Assert.Equal(expected, _root.GetComponentsInChildHierarchy<Marker>());
        Assert.Empty(((SceneObject?)null).GetComponentsInChildHierarchy<Marker>());
    }

    [Fact]
    public void CreateEmptyChild_AndGetActive()
    {
        // The parent's scale shows that the child is reset in local terms: its own scale is 1
        // although the parent's is 4.
        _root.Transform.LocalScale = new Vector3(4, 4, 4);
        var child = _root.Transform.CreateEmptyChild("Slot");

        Assert.Equal("Slot", child.Name);
        Assert.Same(_root.Transform, child.Transform.Parent);
        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition);
        Assert.Equal(Vector3.One, child.Transform.LocalScale);
        Assert.Equal(new[] { typeof(Transform) }, child.Components.Select(c => c.GetType()));

        Assert.True(child.GetActive());
        _root.SetActive(false);
        // The child's own flag was not touched; GetActive turns false because its parent is
        // inactive. A null object also counts as inactive.
        Assert.False(child.GetActive());
        Assert.False(((SceneObject?)null).GetActive());
        Assert.Same(child, child.FixLocalShaders());
    }

    [Fact]
    public void ClearMaterials_DestroysOnlyPerObjectCopies_OfTheObjectAndItsDescendants()
    {
        var shared = new Material("Stone");
        var ownRenderer = Child("Own").AddComponent<MeshRenderer>();
        ownRenderer.SharedMaterial = shared;
        // Reading Material gives the renderer its own copy of the shared material, and that copy
        // is what ClearMaterials destroys.
        var copy = ownRenderer.Material;
        var inactive = Child("Inactive", Child("Holder"));
        // This one is assigned as a shared material, so ClearMaterials spares it.
        // ClearSharedMaterials destroys it but leaves the material named "Stone" intact.
        var clone = new Material("Stone (Clone)");
        inactive.AddComponent<MeshRenderer>().SharedMaterial = clone;
        // The object is two levels down and inactive, so the cleanup has to reach deeper and
        // sleeping descendants too.
        inactive.SetActive(false);
        var sharedRenderer = Child("Shared").AddComponent<MeshRenderer>();
        sharedRenderer.SharedMaterial = shared;

        _root.ClearMaterials();
        Assert.True(copy.IsDestroyed);
        Assert.False(shared.IsDestroyed);
        Assert.False(clone.IsDestroyed);
        // The cleanup must not create a copy on a renderer that had none.
        Assert.False(sharedRenderer.HasOwnMaterial);

        _root.ClearSharedMaterials();
        Assert.True(clone.IsDestroyed);
        Assert.False(shared.IsDestroyed);
    }

    [Fact]
    public void DestroyWithMaterials_DestroysTheCopiesAtOnce_AndTheObjectAtTheEndOfTheFrame()
    {
        var renderer = Child("Thing").AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("Paint");
        var copy = renderer.Material;

        renderer.SceneObject.DestroyWithMaterials();

        Assert.True(copy.IsDestroyed);
        // The object outlives its material copy until the next step, so code running in between
        // can still find it.
        Assert.False(renderer.SceneObject.IsDestroyed);
        _host.Step();
        Assert.True(renderer.SceneObject.IsDestroyed);
    }
}
