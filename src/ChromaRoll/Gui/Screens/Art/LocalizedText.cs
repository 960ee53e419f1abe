using ChromaRoll.Common.SceneObjects;
using ChromaRoll.Engine.UI.Controls;

namespace ChromaRoll.Gui.Screens.Art;

/// <summary>Puts the text of <see cref="Term"/> in the label beside it on every enable and when the language changes.</summary>
public sealed class LocalizedText : BaseSceneObject
{
    private readonly Action _onLanguageChanged;
    private TextLabel? _label;
    private string _term = string.Empty;

    public LocalizedText() => _onLanguageChanged = OnLanguageChanged;

    public string Term
    {
        get => _term;
        set
        {
            _term = value ?? string.Empty;
            if (Enabled)
            {
                Refresh();
            }
        }
    }

    // Heard from creation to destruction, not per enable: adding to the event copies its list of
    // listeners, which every show of a label (the speed bar, a tap text) would pay again.
    protected override void OnComponentCreation() => SceneObject.Runtime.Localization.LanguageChanged += _onLanguageChanged;

    protected override void OnComponentDestruction() => SceneObject.Runtime.Localization.LanguageChanged -= _onLanguageChanged;

    protected override void OnEnabled() => Refresh();

    // A disabled label takes the language at its next enable.
    private void OnLanguageChanged()
    {
        if (IsActiveAndEnabled)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        _label ??= GetComponent<TextLabel>();
        if (_label != null && _term.Length > 0)
        {
            _label.Text = SceneObject.Runtime.Localization.Get(_term);
        }
    }
}
