using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gui.Controls;

namespace ChromaRoll.Gui.Screens.Art;

/// <summary>The parts of a button made by <see cref="ScreenKit.Button"/>.</summary>
/// <param name="Rect">The button's rectangle; it squashes while pressed.</param>
/// <param name="Button">The button itself.</param>
/// <param name="Face">The coloured face; change its colour to recolour the button.</param>
/// <param name="Label">The caption, or null for an icon-only button.</param>
public sealed record KitButton(RectTransform Rect, SpecialButton Button, Image Face, TextLabel? Label);
