/*
 * Checks the timed scale animations of popping windows and labels. Window elements are listed in
 * Elements, started by StartFx, and each reports its end through EffectEnded; LabelPopupFx needs
 * no call and runs as soon as it is attached. Tests step the rig's clock and compare scales and
 * end times.
 */
using System.Numerics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Gui.Effects;

namespace ChromaRoll.Tests.Gui.Effects;

public sealed class PopupFxTests : IDisposable
{
    private readonly GuiRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void WindowElements_AllStartAtOnce_AndLandAfterStaggeredDurations()
    {
        var window = _rig.Box("Window", Vector2.Zero, new Vector2(100f, 100f));
        var fx = window.SceneObject.AddComponent<UIWindowPopupFx>();
        var parts = new List<Transform>();
        for (int i = 0; i < 4; i++)
        {
            var part = _rig.Box($"Part{i}", Vector2.Zero, new Vector2(10f, 10f), window).Transform;
            part.LocalScale = new Vector3(2f);
            parts.Add(part);
        }

        // An inactive element must be passed over: it keeps its scale of 2 and raises no end
        // event.
        parts[1].SceneObject.SetActive(false);
        fx.Elements.AddRange(parts);
        var ends = new List<double>();
        fx.EffectEnded += () => ends.Add(_rig.Runtime.Clock.FrameTime);
        double start = _rig.Runtime.Clock.FrameTime;

        fx.StartFx();
        // Pops start at 0.3 of the element's own scale, and 0.3 * 2 = 0.6.
        Assert.Equal(new Vector3(0.6f), parts[0].LocalScale);
        Assert.Equal(new Vector3(0.6f), parts[3].LocalScale);
        Assert.Equal(new Vector3(2f), parts[1].LocalScale);
        _rig.StepFor(1.2);

        Assert.Equal(3, ends.Count);
        double frame = 1.0 / 60.0;
        // Each active element takes 0.2 s longer than the one before. The skipped element uses up
        // no place, otherwise the second end would come at 0.9.
        double[] expected = [0.5, 0.7, 0.9];
        for (int i = 0; i < 3; i++)
        {
            // An end is noticed on the first frame at or after its time, so it may come up to one
            // frame late.
            Assert.InRange(ends[i] - start, expected[i] - 1e-6, expected[i] + frame + 1e-6);
        }

        Assert.All(parts, p => Assert.Equal(new Vector3(2f), p.LocalScale));
    }

    [Fact]
    public void CancelFx_EndsEveryPopAtOnce_WithItsCompletion()
    {
        var window = _rig.Box("Window", Vector2.Zero, new Vector2(100f, 100f));
        var fx = window.SceneObject.AddComponent<UIWindowPopupFx>();
        var part = _rig.Box("Part", Vector2.Zero, new Vector2(10f, 10f), window).Transform;
        fx.Elements.Add(part);
        int ended = 0;
        fx.EffectEnded += () => ended++;

        fx.StartFx();
        _rig.Step(3);
        // No frame follows, so the cancel itself must set the final scale and raise the event.
        fx.CancelFx();

        Assert.Equal(1, ended);
        Assert.Equal(Vector3.One, part.LocalScale);
    }

    [Fact]
    public void Label_PopsIn_HoldsForItsDuration_ThenPopsOutAndDeactivates()
    {
        var label = _rig.Box("Label", Vector2.Zero, new Vector2(10f, 10f));
        label.SceneObject.AddComponent<LabelPopupFx>();
        Assert.Equal(new Vector3(0.3f), label.Transform.LocalScale);

        // The checks fall at 0.55 s, 1.45 s and 2.15 s: popped in, still held, then shrunk to zero
        // and inactive.
        _rig.StepFor(0.55);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
        _rig.StepFor(0.9);
        Assert.True(label.SceneObject.ActiveSelf);
        _rig.StepFor(0.7);

        Assert.False(label.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, label.Transform.LocalScale);
    }
}
