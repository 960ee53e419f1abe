/*
 * On enable, paints the image in the palette's colour for a null scheme, then waits for CGame to
 * resolve and repaints with each scheme it emits until disabled.
 */
using ChromaRoll.Application;
using ChromaRoll.Common.SceneObjects;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gameplay.Configuration;
using ChromaRoll.Managers;
using R3;

namespace ChromaRoll.Gui.Screens.Art;

/// <summary>
/// Tints the image beside it with <see cref="ScreenPalette.PanelFor"/> of the running level's
/// colour scheme, following every change while enabled.
/// </summary>
public sealed class SchemeTint : BaseSceneObject
{
    private readonly CompositeDisposable _subscriptions = new();
    private Image? _image;

    /// <summary>
    /// Read only when a tint is applied, so a new value shows at the next scheme change or enable.
    /// </summary>
    public float Alpha { get; set; } = 0.92f;

    protected override void OnEnabled()
    {
        _image ??= GetComponent<Image>();
        Apply(null);
        App.Common.ResolveAsync<CGame>()
            .SelectMany(static game => game.CurrentColorScheme)
            .Subscribe(this, static (scheme, tint) => tint.Apply(scheme))
            .AddTo(_subscriptions);
    }

    /// <summary>
    /// Clear, unlike Dispose, leaves the container usable, so the next enable can add its
    /// subscription.
    /// </summary>
    protected override void OnDisabled() => _subscriptions.Clear();

    protected override void OnComponentDestruction() => _subscriptions.Dispose();

    private void Apply(Scheme? scheme)
    {
        if (_image != null)
        {
            _image.Color = ScreenPalette.PanelFor(scheme, Alpha);
        }
    }
}
