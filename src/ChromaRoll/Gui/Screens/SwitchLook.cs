using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI.Controls;
using R3;

namespace ChromaRoll.Gui.Screens;

/// <summary>Shows a switch's "on" look (its coloured track and the knob on the right) exactly while the toggle is on.</summary>
public sealed class SwitchLook : Behaviour
{
    private IDisposable? _subscription;

    public Toggle? Toggle { get; set; }

    public SceneObject? OnLook { get; set; }

    protected override void OnEnabled()
    {
        _subscription?.Dispose();
        _subscription = Toggle?.IsOnProperty.Subscribe(this, static (on, self) => self.OnLook?.SetActive(on));
    }

    protected override void OnDisabled()
    {
        _subscription?.Dispose();
        _subscription = null;
    }
}
