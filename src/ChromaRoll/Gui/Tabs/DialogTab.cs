using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gui.Effects;

namespace ChromaRoll.Gui.Tabs;

/// <summary>One tab of a dialog's row: a button with a selected and a deselected look, greyed while disabled.</summary>
public class DialogTab : Component
{
    private string _id = string.Empty;
    private Button? _button;
    private SceneObject? _selectedView;
    private SceneObject? _deselectedView;
    private bool _selected;
    private bool _enabled = true;

    public string Id
    {
        get => _id;
        set => _id = value ?? string.Empty;
    }

    public Button? Button
    {
        get => _button;
        set => _button = value;
    }

    public SceneObject? SelectedView
    {
        get => _selectedView;
        set => _selectedView = value;
    }

    public SceneObject? DeselectedView
    {
        get => _deselectedView;
        set => _deselectedView = value;
    }

    /// <summary>Shows the selected view when set and the deselected one otherwise.</summary>
    public virtual bool Selected
    {
        get => _selected;
        set
        {
            _selected = value;
            _selectedView?.SetActive(value);
            _deselectedView?.SetActive(!value);
        }
    }

    /// <summary>A disabled tab is deselected, greyed and not pressable.</summary>
    public virtual bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (_deselectedView != null)
            {
                if (value)
                {
                    GuiEffect.Reset(_deselectedView, this);
                }
                else
                {
                    Selected = false;
                    GuiEffect.Desaturate(_deselectedView, this, desaturateTextColor: true, customMaterial: null);
                }
            }
            else if (!value)
            {
                Selected = false;
            }

            if (_button != null)
            {
                _button.Interactable = value;
            }
        }
    }
}
