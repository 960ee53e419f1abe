using ChromaRoll.Engine.UI.Events;
using R3;

namespace ChromaRoll.Engine.UI.Controls;

/// <summary>
/// A selectable that reports clicks on <see cref="OnClick"/> while it is interactable. The stream
/// belongs to the button and completes when the button is destroyed.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    private readonly Subject<Unit> _onClick = new();

    public Observable<Unit> OnClick => _onClick;

    public virtual void OnPointerClick(PointerEventData eventData) => InvokeClick();

    /// <summary>Clicks the button from code, as a pointer would: nothing happens unless it is live and interactable.</summary>
    public void InvokeClick()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        _onClick.OnNext(Unit.Default);
    }

    protected internal override void OnDestroyed()
    {
        base.OnDestroyed();
        _onClick.Dispose();
    }
}
