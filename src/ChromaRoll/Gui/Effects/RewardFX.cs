using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI;

namespace ChromaRoll.Gui.Effects;

/// <summary>One reward icon of a <see cref="RewardAnimator"/>: whether it is flying, and its group and rectangle.</summary>
public sealed class RewardFX : Component
{
    public const string c_MissingRectMessage = "A reward icon must have a RectTransform.";

    /// <summary>The icon is in a burst.</summary>
    public bool IsActive { get; set; }

    public CanvasGroup? CanvasGroup { get; private set; }

    public RectTransform? RectTransform { get; private set; }

    /// <summary>Takes (or adds) the icon's canvas group, hides it and lets pointers through; takes its rectangle.</summary>
    public void Init()
    {
        CanvasGroup = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        CanvasGroup.Alpha = 0f;
        CanvasGroup.Interactable = false;
        CanvasGroup.BlocksRaycasts = false;
        RectTransform = GetComponent<RectTransform>();
        if (RectTransform == null)
        {
            SceneObject.Runtime.Log.LogError(c_MissingRectMessage, this);
        }
    }
}
