using ChromaRoll.Common.SceneObjects;
using ChromaRoll.Engine.UI.Controls;

namespace ChromaRoll.Gui.Screens.Art;

/// <summary>Puts the text of <see cref="Term"/> in the label beside it on every enable and when the language changes.</summary>
public sealed class LocalizedText : BaseSceneObject
{
    private readonly Action _refresh;
    private TextLabel? _label;
    private string _term = string.Empty;

    public LocalizedText() => _refresh = Refresh;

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

    protected override void OnEnabled()
    {
        SceneObject.Runtime.Localization.LanguageChanged += _refresh;
        Refresh();
    }

    protected override void OnDisabled() => SceneObject.Runtime.Localization.LanguageChanged -= _refresh;

    private void Refresh()
    {
        _label ??= GetComponent<TextLabel>();
        if (_label != null && _term.Length > 0)
        {
            _label.Text = SceneObject.Runtime.Localization.Get(_term);
        }
    }
}
