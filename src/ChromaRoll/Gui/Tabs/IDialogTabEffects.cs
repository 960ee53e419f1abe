using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Gui.Tabs;

/// <summary>How a disabled tab greys its deselected view, and how it is undone; effects are kept per owner.</summary>
public interface IDialogTabEffects
{
    /// <summary>Desaturates <paramref name="view"/> and everything under it, text colours included.</summary>
    void Desaturate(SceneObject view, object owner);

    /// <summary>Removes what <paramref name="owner"/> put on <paramref name="view"/>.</summary>
    void Reset(SceneObject view, object owner);
}
