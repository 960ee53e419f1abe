/*
 * Keeps one button that toggles the cheat menu and shows by its colour whether an error is
 * flagged. Error is a static flag that OnFrame polls against s_error, the value last painted, so
 * the button is recoloured only on a change. OnCheatMenu creates the menu from its template or
 * destroys the live one.
 */
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gui.Canvases;
using R3;

namespace ChromaRoll.Gui.Screens.Cheats;

/// <summary>
/// The small persistent screen with the button that opens and closes the cheat menu. The button is
/// green, or red while <see cref="Error"/> is set by another part.
/// </summary>
public sealed class CheatsScreen : GuiController
{
    private static readonly Color s_lightGreen = new(0.196f, 0.804f, 0.196f, 1f);
    private static readonly Color s_lightRed = new(0.804f, 0.196f, 0.196f, 1f);
    private static readonly Color s_grey = new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>
    /// The Error value the button was last painted for; static like Error itself.
    /// </summary>
    private static bool s_error;

    private readonly CompositeDisposable _templateBindings = new();
    private CheatMenu? _currentCheatMenuView;

    public static bool Error { get; set; }

    public static ColorBlock GreenBlock { get; } = new(s_lightGreen, s_lightGreen, Color.Green, s_grey, 1f, 0.1f);

    public static ColorBlock RedBlock { get; } = new(s_lightRed, s_lightRed, Color.Red, s_grey, 1f, 0.1f);

    public Button? Button { get; set; }

    public Template? CheatMenuTemplate { get; set; }

    /// <summary>
    /// The menu can destroy itself through CheatMenu.Close, which leaves a dead reference in the
    /// field. The IsAlive test turns that into null, so the next click opens a new menu.
    /// </summary>
    public CheatMenu? CurrentMenu => _currentCheatMenuView is { IsAlive: true } menu ? menu : null;

    public void UpdateColorBlock()
    {
        if (Button == null)
        {
            return;
        }

        Button.Colors = Error ? RedBlock : GreenBlock;
        if (Button.TargetGraphic is Image image)
        {
            // Nearly see-through at 0.25 while all is well, fully opaque on an error.
            image.Color = image.Color.WithAlpha(Error ? 1f : 0.25f);
        }
    }

    public void Button1ClickHandler()
    {
        Error = false;
        // Both flags are cleared together, so OnFrame finds no difference and does not paint a
        // second time.
        s_error = false;
        UpdateColorBlock();
    }

    public void OnCheatMenu()
    {
        if (CurrentMenu == null)
        {
            var parent = StaticCanvas.Instance?.Transform ?? Transform;
            var template = CheatMenuTemplate ?? throw new InvalidOperationException("CheatsScreen has no cheat menu template.");
            var menu = template.Instantiate(SceneObject.Runtime, parent);
            // The menu's template leaves its root rectangle unplaced, so it is stretched over the
            // parent here.
            if (RectTransform.Of(menu) is { } rect)
            {
                rect.AnchorMin = System.Numerics.Vector2.Zero;
                rect.AnchorMax = System.Numerics.Vector2.One;
                rect.OffsetMin = System.Numerics.Vector2.Zero;
                rect.OffsetMax = System.Numerics.Vector2.Zero;
            }

            _currentCheatMenuView = menu.GetComponent<CheatMenu>();
        }
        else
        {
            SceneObject.Destroy(_currentCheatMenuView!.SceneObject);
            _currentCheatMenuView = null;
        }
    }

    protected override void OnComponentCreation()
    {
        if (Button != null)
        {
            _templateBindings.Add(Button.OnClick.Subscribe(this, static (_, screen) => screen.OnCheatMenu()));
        }

        // Synchronised before the first paint, as Error may already be set when the screen is
        // created.
        s_error = Error;
        UpdateColorBlock();
    }

    protected override void OnComponentDestruction() => _templateBindings.Dispose();

    protected override void OnFrame()
    {
        if (Error != s_error)
        {
            s_error = Error;
            UpdateColorBlock();
        }
    }
}
