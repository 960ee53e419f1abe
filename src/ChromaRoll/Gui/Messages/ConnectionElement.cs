using ChromaRoll.Common.SceneObjects;
using ChromaRoll.Engine.UI.Controls;

namespace ChromaRoll.Gui.Messages;

/// <summary>The "connecting" element: a label and the animated icon, shown while someone waits for the network.</summary>
public sealed class ConnectionElement : BaseSceneObject
{
    /// <summary>The element's text (authored).</summary>
    public TextLabel? Label { get; set; }

    /// <summary>The animated icon (authored).</summary>
    public ConnectingIcon? ConnectingIcon { get; set; }

    /// <summary>Sets the label, and shows or hides the element and its icon when that changes.</summary>
    public void Show(bool show, string? text)
    {
        if (Label != null)
        {
            Label.Text = text;
        }

        if (show == SceneObject.ActiveSelf)
        {
            return;
        }

        ConnectingIcon?.Show(show);
        SceneObject.SetActive(show);
    }
}
