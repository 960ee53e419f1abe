/*
 * Checks that tweens and animation clips change the alpha, colour and position of UI objects. The
 * fixture steps 0.05 s a frame, so five frames are 0.25 s and expected values can be worked out by
 * hand from linear easing. Alpha lives in two places, on a CanvasGroup or in a graphic's colour,
 * and the tests cover both routes.
 */
using System.Numerics;
using ChromaRoll.Engine.Animation;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Tweening;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;

namespace ChromaRoll.Engine.Tests.UI;

public sealed class UITweensTests : IDisposable
{
    private readonly UiFixture _ui = new(frameTime: 0.05f);

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void TweenAlpha_DrivesGroupsAndGraphics_OverFrames_KilledByTheirTarget()
    {
        var rect = RectTransform.Create("Panel");
        var group = rect.SceneObject.AddComponent<CanvasGroup>();
        var image = rect.SceneObject.AddComponent<Image>();
        group.TweenAlpha(0f, 0.5f).SetEase(Ease.Linear);
        image.TweenAlpha(0.5f, 0.5f).SetEase(Ease.Linear);
        rect.TweenAnchoredPosition(new Vector2(100, 0), 0.5f).SetEase(Ease.Linear);
        var tinted = RectTransform.Create("Tinted").SceneObject.AddComponent<Image>();
        tinted.TweenColor(Color.Red, 1f).SetEase(Ease.Linear);
        _ui.Step(5);
        // After 0.25 s the 0.5 s tweens are halfway: group alpha 1 to 0 gives 0.5, image alpha 1
        // to 0.5 gives 0.75, X gives 50. The 1 s colour tween is a quarter done, so green and blue
        // fall from 1 to 0.75.
        Assert.Equal(0.5f, group.Alpha, 3);
        Assert.Equal(0.75f, image.Color.A, 3);
        Assert.Equal(50f, rect.AnchoredPosition.X, 3);
        // Colours are compared exactly, so the two moving channels are rounded first to absorb
        // float error from the summed frames.
        Assert.Equal(new Color(1f, 0.75f, 0.75f), tinted.Color with { G = MathF.Round(tinted.Color.G, 3), B = MathF.Round(tinted.Color.B, 3) });

        // The count is 1 although the image and rectangle share the group's scene object: a tween
        // belongs to the component it was started on, so the image goes on to reach 0.5.
        Assert.Equal(1, Tweens.Kill(group));
        _ui.Step(5);
        Assert.Equal(0.5f, group.Alpha, 3);
        Assert.Equal(0.5f, image.Color.A, 3);
    }

    [Fact]
    public void AlphaIsAnimatable_OnAGroup_OrElseOnTheGraphicsColour()
    {
        Assert.True(AnimationProperties.IsKnown("alpha"));
        var root = RectTransform.Create("Window");
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        var icon = RectTransform.Create("Icon", root).SceneObject.AddComponent<Image>();
        // The empty path addresses the player's own object and "Icon" its child. The root has a
        // CanvasGroup, so alpha goes there; the icon has none, so its colour's A is written. At
        // 0.25 s the rising curve gives 0.25 and the falling one 0.75.
        var clip = new AnimationClip("fade", [
            new AnimationBinding("", "alpha", AnimationCurve.Linear(0f, 0f, 1f, 1f)),
            new AnimationBinding("Icon", "alpha", AnimationCurve.Linear(0f, 1f, 1f, 0f)),
        ]);
        var player = root.SceneObject.AddComponent<ClipPlayer>();
        player.AddClip(clip);
        player.Sample(clip, 0.25f);
        Assert.Equal(0.25f, group.Alpha, 3);
        Assert.Equal(0.75f, icon.Color.A, 3);
    }

    [Fact]
    public void GroupAlpha_IsClamped()
    {
        var group = new SceneObject("G").AddComponent<CanvasGroup>();
        group.Alpha = 2f;
        Assert.Equal(1f, group.Alpha);
        // NaN passes through an ordinary Math.Clamp, so the setter has to turn it into 0
        // separately.
        group.Alpha = float.NaN;
        Assert.Equal(0f, group.Alpha);
    }
}
