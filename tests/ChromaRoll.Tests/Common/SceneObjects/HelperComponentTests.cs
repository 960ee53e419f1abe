/*
 * Tests small helper components on a GuiRig, which supplies the image, the pointer taps and the
 * stepping of time. The particle tests share one pattern: a short effect that does not loop is
 * checked midway, still present, or after its duration, when it has been despawned, destroyed or
 * warned about. The others cover pointer events, clips played by index and an image's own
 * desaturated material.
 */
using System.Numerics;
using ChromaRoll.Common.SceneObjects;
using ChromaRoll.Engine.Animation;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.UI.Events;
using ChromaRoll.Gui.Effects;
using ChromaRoll.Tests.Gui.Effects;

namespace ChromaRoll.Tests.Common.SceneObjects;

/// <summary>The one-purpose components: pointer trigger, clip animation, effects that leave when they have played, saturated sprite.</summary>
public sealed class HelperComponentTests : IDisposable
{
    private readonly GuiRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void TriggerSceneObject_ForwardsTheUIToolkitsPointerEvents_AndCachesItsLookups()
    {
        var image = _rig.Image("Target", new Vector2(100f, 100f), new Vector2(80f, 80f));
        var trigger = image.SceneObject.AddComponent<TriggerSceneObject>();
        var seen = new List<string>();
        trigger.AddListener(EventTriggerType.PointerDown, _ => seen.Add("down"));
        trigger.AddListener(EventTriggerType.PointerUp, _ => seen.Add("up"));
        trigger.AddListener(EventTriggerType.PointerClick, _ => seen.Add("click"));

        _rig.Step();

        _rig.Tap(new Vector2(100f, 100f));
        // A disabled trigger forwards nothing, so the second tap adds no entries and the list
        // holds one down, up and click.
        trigger.Enabled = false;
        _rig.Tap(new Vector2(100f, 100f));

        Assert.Equal(["down", "up", "click"], seen);
        Assert.Same(image.SceneObject, trigger.CachedSceneObject);
        Assert.Same(image.Transform, trigger.CachedTransform);
        Assert.Null(trigger.CachedAnimator);
    }

    [Fact]
    public void AnimationExtensions_PlayClipsByTheirPlaceInTheList_OnTheirOwn()
    {
        var target = _rig.Scope.Object("Animated");
        var animation = target.AddComponent<LegacyAnimation>();
        // Automatic play is off so that a change of scale can come only from the clip the test
        // starts.
        animation.PlayAutomatically = false;
        animation.AddClip(new AnimationClip("wobble", [new AnimationBinding("", "localScale.x", AnimationCurve.Linear(0f, 1f, 0.5f, 2f))]));
        animation.AddClip(new AnimationClip("grow", [new AnimationBinding("", "localScale.y", AnimationCurve.Linear(0f, 1f, 0.5f, 3f))]));

        // Indexes follow the order of AddClip: 0 is "wobble" and 1 is "grow". An index outside the
        // list gives null, or false from PlayClipByIndex, instead of throwing.
        Assert.Equal("grow", animation.GetClipByIndex(1)!.Name);
        Assert.Null(animation.GetClipByIndex(2));
        Assert.Null(animation.GetClipByIndex(-1));
        Assert.False(animation.PlayClipByIndex(5));

        Assert.True(animation.PlayClipByIndex(1, AnimationPlayMode.StopAll));
        Assert.True(animation.IsPlayingByIndex(1));
        Assert.False(animation.IsPlayingByIndex(0));
        _rig.StepFor(0.25);
        // At 0.25 s the curve from 1 to 3 over 0.5 s is halfway, at 2; the margin allows for where
        // the frames fall.
        Assert.InRange(target.Transform.LocalScale.Y, 1.8f, 2.2f);
        _rig.StepFor(0.5);

        Assert.False(animation.IsPlayingByIndex(1));
        // The clip ended at 0.5 s and its last value stays. X is still 1 because "wobble" was
        // never played.
        Assert.Equal(3f, target.Transform.LocalScale.Y);
        Assert.Equal(1f, target.Transform.LocalScale.X);
    }

    [Fact]
    public void DespawnAfterPlay_ReturnsTheFinishedEffectToThePool()
    {
        var pool = _rig.Runtime.Pools[DespawnAfterPlay.c_DefaultPoolName];
        var template = new Template("Sparks", root =>
        {
            var particles = root.AddComponent<ParticleSystem>();
            particles.Looping = false;
            particles.Duration = 0.2f;
            // With no emission there are no particles to outlive the duration, so the effect is
            // over after 0.2 s.
            particles.EmissionRate = 0f;
            root.AddComponent<DespawnAfterPlay>();
        });
        pool.AddTemplate(template);

        var sparks = pool.Spawn(template);
        _rig.StepFor(0.1);
        Assert.True(pool.IsSpawned(sparks));
        // This brings the total to 0.4 s, twice the duration. The object is then inactive and
        // counted as free, ready to be spawned again.
        _rig.StepFor(0.3);

        Assert.False(pool.IsSpawned(sparks));
        Assert.False(sparks.ActiveSelf);
        Assert.Equal(1, pool.FreeCount(template));
    }

    [Fact]
    public void DespawnAfterPlay_OutsideThePool_WarnsOnceAndStops()
    {
        var sparks = _rig.Scope.Object("Loose");
        var particles = sparks.AddComponent<ParticleSystem>();
        particles.Looping = false;
        particles.Duration = 0.1f;
        particles.EmissionRate = 0f;
        sparks.AddComponent<DespawnAfterPlay>();

        _rig.StepFor(0.5);

        // About 0.4 s pass after the effect ends, so a check that went on warning in later frames
        // would fail here. The object itself is left alone.
        Assert.Single(_rig.Scope.Warnings, w => w.Contains("Loose finished playing", StringComparison.Ordinal));
        Assert.False(sparks.IsDestroyed);
    }

    [Fact]
    public void DestroyAfterPlay_DestroysTheObjectOnceItsParticlesHaveFinished()
    {
        var burst = _rig.Scope.Object("Burst");
        var particles = burst.AddComponent<ParticleSystem>();
        particles.Looping = false;
        particles.Duration = 0.2f;
        particles.EmissionRate = 0f;
        burst.AddComponent<DestroyAfterPlay>();

        _rig.StepFor(0.1);
        Assert.False(burst.IsDestroyed);
        // The first check at 0.1 s falls inside the 0.2 s duration and this one, at 0.4 s, well
        // past it.
        _rig.StepFor(0.3);

        Assert.True(burst.IsDestroyed);
    }

    [Fact]
    public void SaturatedSprite_GivesTheImageItsOwnDesaturatedMaterial_AndDestroysItWithItself()
    {
        var image = _rig.Image("Icon", Vector2.Zero, new Vector2(10f, 10f));
        var shared = new Material("Icons");
        image.Material = shared;
        var saturated = image.SceneObject.AddComponent<SaturatedSprite>();
        // The image is assigned after AddComponent but before the first step, by the end of which
        // the copy exists.
        saturated.SaturatedImage = image;

        _rig.Step();
        var copy = saturated.Copy!;
        Assert.NotSame(shared, copy);
        Assert.Same(copy, image.Material);
        Assert.Equal(1f, image.Desaturation);
        // The shared material must keep its value, since other images may draw with it.
        Assert.Equal(0f, shared.GetFloat("_Desaturate"));

        SceneObject.Destroy(saturated);
        _rig.Step();
        Assert.True(copy.IsDestroyed);
        // Removing the component also undoes the effect on the image, besides destroying the copy
        // it owned.
        Assert.Equal(0f, image.Desaturation);
    }
}
