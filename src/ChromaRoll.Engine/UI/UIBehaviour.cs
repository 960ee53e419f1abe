using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.UI;

/// <summary>Base of the UI components: a behaviour that lives on an object with a <see cref="UI.RectTransform"/>.</summary>
public abstract class UIBehaviour : Behaviour
{
    private RectTransform? _rectTransform;

    /// <summary>The object's rectangle, added on first use when the object has none.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rectTransform == null || _rectTransform.IsDestroyed)
            {
                _rectTransform = RectTransform.Of(SceneObject);
            }

            return _rectTransform;
        }
    }

    /// <summary>The nearest canvas at or above this object, enabled or not; null outside any canvas.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>The UI system of the object's engine.</summary>
    protected UISystem UI => SceneObject.Runtime.UI;
}
