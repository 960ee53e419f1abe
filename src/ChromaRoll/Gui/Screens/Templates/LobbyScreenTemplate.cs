using System.Numerics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.UI;
using ChromaRoll.Gui.Screens.Art;
using ChromaRoll.Managers.Config;

namespace ChromaRoll.Gui.Screens.Templates;

/// <summary>
/// The lobby: the game's name under the top panel, and along the bottom one upgrade card per
/// upgrade above a big green play button with the skins button beside it. The level shows
/// through the middle, and the cards keep clear of its ball (see <see cref="UpgradeCardsFit"/>).
/// </summary>
public static class LobbyScreenTemplate
{
    public const string c_TitleTerm = "STR_TITLE";
    public const string c_PlayTerm = "STR_PLAY";
    /// <summary>
    /// The card's index is appended, giving STR_UPGRADE_0 for the first card, so an added upgrade
    /// needs a term with its number.
    /// </summary>
    public const string c_UpgradeTermPrefix = "STR_UPGRADE_";
    public const string c_MaxTerm = "STR_UPGRADE_MAX";

    public const float c_RowWidth = 1000f;
    public const float c_CardGap = 30f;

    // The cards sit close above the play button, so that below the ball they shrink as little as may be.
    public static readonly Vector2 PlaySize = new(600f, 210f);
    public static readonly Vector2 PlayPosition = new(0f, 150f);
    public static readonly Vector2 CollectionSize = new(170f, 170f);
    public static readonly Vector2 CollectionPosition = new(420f, 150f);
    public static readonly Vector2 CardSize = new(470f, 330f);
    public static readonly float CardY = 440f;

    // One card per upgrade of the shipped upgrades.json, read once.
    private static readonly Lazy<int> s_upgradeCount = new(() => ConfigLoader.LoadUpgrades().Upgrades.Length);

    /// <summary>How many upgrade cards the lobby holds: one per authored upgrade.</summary>
    public static int UpgradeCount => s_upgradeCount.Value;

    /// <summary>The centre x of card <paramref name="index"/> of <paramref name="count"/>, and the cards' width, in the bottom band.</summary>
    public static (float X, float Width) CardPlace(int index, int count)
    {
        // Cards keep their full width until the row would overflow, then share it equally. Two
        // cards could have 485 each and are capped at 470; three get about 313. Math.Max keeps a
        // count of zero from dividing by zero.
        float width = MathF.Min(CardSize.X, (c_RowWidth - ((count - 1) * c_CardGap)) / Math.Max(1, count));
        float step = width + c_CardGap;
        // Centres the row on x 0: two cards land at -250 and 250, three at about -343, 0 and 343.
        return ((index - ((count - 1) / 2f)) * step, width);
    }

    public static Template Template { get; } = new(nameof(LobbyScreen), Build);

    private static void Build(SceneObject root)
    {
        var rect = ScreenKit.Root(root);
        var safe = ScreenKit.SafeArea(rect);
        var lobby = root.AddComponent<LobbyScreen>();

        var top = ScreenKit.Band(safe, "Title", ScreenKit.Top, new Vector2(1000f, 220f), new Vector2(0f, -200f));
        var title = ScreenKit.Label(top, "Name", ScreenKit.Centre, new Vector2(1000f, 200f), Vector2.Zero, c_TitleTerm, 150f, ScreenPalette.Gold);
        title.GetComponent<Effects.CustomOutline>()!.Size = 12f;

        var bottom = ScreenKit.Band(safe, "Bottom", ScreenKit.Bottom, new Vector2(1080f, ScreenKit.c_BottomZone));
        var play = ScreenKit.Button(bottom, "Play", ScreenKit.Bottom, PlaySize, PlayPosition, ScreenPalette.Play, c_PlayTerm, 110f);
        play.Rect.Pivot = ScreenKit.Centre;
        lobby.PlayBtn = play.Button;
        lobby.PlayBtnText = play.Label;

        var collection = ScreenKit.Button(bottom, "Collection", ScreenKit.Bottom, CollectionSize, CollectionPosition, ScreenPalette.Purple, null);
        collection.Rect.Pivot = ScreenKit.Centre;
        ScreenKit.Icon(collection.Rect, "Ball", ScreenArt.Circle, ScreenKit.Centre, new Vector2(96f, 96f), new Vector2(0f, 6f), ScreenPalette.Pink);
        ScreenKit.Icon(collection.Rect, "Shine", ScreenArt.Circle, ScreenKit.Centre, new Vector2(30f, 30f), new Vector2(-18f, 26f), new Engine.Graphics.Color(1f, 1f, 1f, 0.8f));
        lobby.CollectionButton = collection.Button;

        int count = UpgradeCount;
        var cardsFit = bottom.SceneObject.AddComponent<UpgradeCardsFit>();
        cardsFit.CardGap = c_CardGap;
        for (int i = 0; i < count; i++)
        {
            var (x, width) = CardPlace(i, count);
            var card = UpgradeCard(bottom, i, new Vector2(x, CardY), width);
            lobby.UpgradeButtons.Add(card);
            cardsFit.AddCard(RectTransform.Of(card.SceneObject));
        }

        ScreenKit.PopIn(lobby, 0.08f, title.Transform, play.Rect.Transform, collection.Rect.Transform);
    }

    private static UpgradeButton UpgradeCard(RectTransform parent, int index, Vector2 position, float width)
    {
        var card = ScreenKit.Rect(parent, $"Upgrade{index}", ScreenKit.Bottom, CardSize with { X = width }, position, ScreenKit.Centre);
        // Leaves 20 on each side of the card's content, and follows the width so that narrowed
        // cards still fit.
        float inner = width - 40f;
        ScreenKit.AddPanel(card, followScheme: true);
        var upgrade = card.SceneObject.AddComponent<UpgradeButton>();
        ScreenKit.Label(card, "Name", ScreenKit.Top, new Vector2(inner, 70f), new Vector2(0f, -22f), c_UpgradeTermPrefix + index, 54f);
        upgrade.LevelLabel = ScreenKit.Label(card, "Level", ScreenKit.Top, new Vector2(inner, 56f), new Vector2(0f, -98f), null, 44f, ScreenPalette.Gold);

        var buy = ScreenKit.Button(card, "Buy", ScreenKit.Bottom, new Vector2(inner - 30f, 140f), new Vector2(0f, 26f), ScreenPalette.Accent, null);
        ScreenKit.Icon(buy.Rect, "Coin", ScreenArt.Coin, ScreenKit.Left, new Vector2(92f, 92f), new Vector2(30f, 6f)).RectTransform.Pivot = ScreenKit.Left;
        var price = ScreenKit.Stretch(buy.Rect, "Price");
        // The coin spans 30 to 122 from the left edge, so the price starts just clear of it at
        // 130.
        price.OffsetMin = new Vector2(130f, 16f);
        price.OffsetMax = new Vector2(-24f, 0f);
        upgrade.Price = ScreenKit.AddLabel(price, null, 70f);
        upgrade.BuyButton = buy.Button;

        // Has the same size and place as the buy button so that it can stand in for it; it is a
        // plain panel with no Button, and starts hidden.
        var max = ScreenKit.Rect(card, "Max", ScreenKit.Bottom, new Vector2(inner - 30f, 140f), new Vector2(0f, 26f));
        ScreenKit.AddPanel(max, ScreenPalette.Gold);
        ScreenKit.Label(max, "Text", ScreenKit.Centre, new Vector2(inner - 70f, 120f), Vector2.Zero, c_MaxTerm, 76f);
        max.SceneObject.SetActive(false);
        upgrade.MaxButton = max.SceneObject;
        return upgrade;
    }
}
