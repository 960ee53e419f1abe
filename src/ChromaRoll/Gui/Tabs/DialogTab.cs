using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gui.Effects;

namespace ChromaRoll.Gui.Tabs;

/// <summary>One tab of a dialog's row: a button with a selected and a deselected look, greyed while disabled.</summary>
public class DialogTab : Component
{
    private string _id = string.Empty;
    private bool _selected;
    private bool _enabled = true;

    public string Id
    {
        get => _id;
        set => _id = value ?? string.Empty;
    }

    public Button? Button { get; set; }

    public SceneObject? SelectedView { get; set; }

    public SceneObject? DeselectedView { get; set; }

    /// <summary>Shows the selected view when set and the deselected one otherwise.</summary>
    public virtual bool Selected
    {
        get => _selected;
        set
        {
            _selected = value;
            SelectedView?.SetActive(value);
            DeselectedView?.SetActive(!value);
        }
    }

    /// <summary>A disabled tab is deselected, greyed and not pressable.</summary>
    public virtual bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (DeselectedView != null)
            {
                if (value)
                {
                    GuiEffect.Reset(DeselectedView, this);
                }
                else
                {
                    Selected = false;
                    GuiEffect.Desaturate(DeselectedView, this, desaturateTextColor: true, customMaterial: null);
                }
            }
            else if (!value)
            {
                Selected = false;
            }

            if (Button != null)
            {
                Button.Interactable = value;
            }
        }
    }
}
