using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI.Controls;
using R3;

namespace ChromaRoll.Gui;

/// <summary>
/// The dimming backdrop under the topmost dialog. A tap on it closes that dialog, unless the
/// dialog is a <see cref="GuiController"/> marked <see cref="GuiController.IsModal"/>.
/// </summary>
public sealed class Modal : Behaviour
{
    private GuiManager? _guiManager;
    private GuiControllerBase? _dialogController;
    private IDisposable? _click;

    /// <summary>The dialog the backdrop belongs to, or null.</summary>
    public GuiControllerBase? DialogController => _dialogController;

    public void Init(GuiManager guiManager, GuiControllerBase? dialogController)
    {
        _guiManager = guiManager;
        _dialogController = dialogController;
    }

    /// <summary>Called by the backdrop's button.</summary>
    public void OnClicked()
    {
        // The bound dialog may have been closed or destroyed since the backdrop was placed.
        if (_dialogController is not { IsAlive: true } dialog)
        {
            return;
        }

        if (dialog is GuiController controller)
        {
            if (!controller.IsModal)
            {
                controller.Close();
            }
        }
        else if (_guiManager is { IsAlive: true } manager)
        {
            manager.Close(dialog, true);
        }
    }

    protected override void OnEnabled()
    {
        if (GetComponent<Button>() is { } button)
        {
            _click = button.OnClick.Subscribe(this, static (_, self) => self.OnClicked());
        }
    }

    protected override void OnDisabled()
    {
        _click?.Dispose();
        _click = null;
        _dialogController = null;
    }
}
