/*
 * Builds the cheat menu and its rows from code instead of a stored asset. The Menu builder lays
 * out the lock and close buttons, the items area and the input block, then adds CheatMenu and
 * hands it those parts along with Row, from which the menu makes a row per item. Button clicks
 * reach the menu through subscriptions owned by CheatMenuBindings, so they end with the panel.
 */
using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using R3;

namespace ChromaRoll.Gui.Screens.Cheats;

/// <summary>The cheat menu's template and its row template, built in code.</summary>
public static class CheatMenuTemplate
{
    public const float c_FontSize = 46f;

    /// <summary>The rows' area: this far from the sides, below the top bar, above the input block (canvas units).</summary>
    public const float c_Side = 30f;
    /// <summary>
    /// The top buttons end 150 below the upper edge and the input block ends 370 above the lower
    /// one, so 180 and 400 leave a gap of 30 on both sides of the rows. Change these together with
    /// the offsets in Menu.
    /// </summary>
    public const float c_ItemsTop = 180f;
    public const float c_ItemsBottom = 400f;

    public static readonly Color PanelColor = new(0.08f, 0.09f, 0.12f, 0.94f);
    public static readonly Color RowColor = new(0.2f, 0.24f, 0.32f, 1f);
    public static readonly Color TextColor = new(0.95f, 0.95f, 0.95f, 1f);

    public static Template Row { get; } = new("CheatItemView", root =>
    {
        // No anchors or size are set here, because CheatMenu.AddRow places the row once it is
        // instantiated.
        var rect = root.AddComponent<RectTransform>();
        var button = CheatUi.Button(rect, RowColor, out var image);
        var view = root.AddComponent<CheatItemView>();
        view.Button = button;
        view.Image = image;
        view.Title = CheatUi.Label(rect, string.Empty, c_FontSize, TextColor);
    });

    public static Template Menu { get; } = new("CheatMenu", root =>
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SceneObject.AddComponent<Image>().Color = PanelColor;
        var lockRect = CheatUi.Rect("Lock", root.Transform, new Vector2(0f, 1f), new Vector2(0.5f, 1f), new Vector2(30f, -150f), new Vector2(-15f, -30f));
        // CheatMenu.OnLockMenu steps this image's alpha up and down from 0.5, so the starting
        // value needs room for 0.25 more.
        var lockButton = CheatUi.Button(lockRect, new Color(1f, 0.85f, 0.2f, 0.5f), out var lockImage);
        CheatUi.Label(lockRect, "LOCK", c_FontSize, Color.Black);
        var closeRect = CheatUi.Rect("Close", root.Transform, new Vector2(0.5f, 1f), new Vector2(1f, 1f), new Vector2(15f, -150f), new Vector2(-30f, -30f));
        var closeButton = CheatUi.Button(closeRect, new Color(0.8f, 0.2f, 0.2f, 1f), out _);
        CheatUi.Label(closeRect, "X", c_FontSize, TextColor);
        var items = CheatUi.Rect("Items", root.Transform, Vector2.Zero, Vector2.One, new Vector2(c_Side, c_ItemsBottom), new Vector2(-c_Side, -c_ItemsTop));

        // The block is 340 high, split at its middle: the field takes the upper half and the
        // button the lower, each 140 high with 20 between them.
        var block = CheatUi.Rect("InputBlock", root.Transform, Vector2.Zero, new Vector2(1f, 0f), new Vector2(30f, 30f), new Vector2(-30f, 370f));
        block.SceneObject.AddComponent<Image>().Color = new Color(0.15f, 0.15f, 0.18f, 1f);
        var field = CheatUi.Rect("Field", block.Transform, new Vector2(0f, 0.5f), new Vector2(1f, 1f), new Vector2(20f, 10f), new Vector2(-20f, -20f));
        field.SceneObject.AddComponent<Image>().Color = Color.White;
        var inputText = CheatUi.Label(field, string.Empty, c_FontSize, Color.Black);
        var submitRect = CheatUi.Rect("Submit", block.Transform, Vector2.Zero, new Vector2(1f, 0.5f), new Vector2(20f, 20f), new Vector2(-20f, -10f));
        var submit = CheatUi.Button(submitRect, new Color(0.196f, 0.804f, 0.196f, 1f), out _);
        CheatUi.Label(submitRect, "OK", c_FontSize, Color.Black);
        // Hidden until CheatMenu.EnableInputMode activates it.
        block.SceneObject.SetActive(false);

        var menu = root.AddComponent<CheatMenu>();
        menu.ItemTemplate = Row;
        menu.ItemsContainer = items;
        menu.LockMenuImage = lockImage;
        menu.InputBlock = block.SceneObject;
        menu.InputText = inputText;
        var bindings = root.AddComponent<CheatMenuBindings>();
        // The menu is passed as state so that the static lambda captures nothing.
        bindings.Bind(lockButton.OnClick.Subscribe(menu, static (_, m) => m.OnLockMenu()));
        bindings.Bind(closeButton.OnClick.Subscribe(menu, static (_, m) => m.Close()));
        bindings.Bind(submit.OnClick.Subscribe(menu, static (_, m) => m.OnInputSubmit()));
    });
}
