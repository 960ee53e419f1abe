using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Engine.UI.Drawing;
using ChromaRoll.Gui.Screens.Art;

namespace ChromaRoll.Gui.Screens.Templates;

/// <summary>
/// The game screen: under the top panel a speed bar (a dark track, a blue fill that turns green
/// past the white pass marker); where the speed bar comes later, the first level's rule (a dot of
/// the ball's colour and "collect your own colour", above the ball); the tap hint (a caption over a
/// pulsing hand with "TAP!" texts popping around it), which the screen keeps clear of the ball; along
/// the bottom the swipe hint (a hand sweeping along a track between two arrows).
/// </summary>
public static class GameScreenTemplate
{
    public const string c_SpeedTerm = "STR_SPEED";
    public const string c_TapHintTerm = "STR_TAP_FAST";
    public const string c_TapTerm = "STR_TAP";
    public const string c_SwipeTerm = "STR_SWIPE";
    public const string c_RuleTerm = "STR_RULE_OWN_COLOUR";

    public static readonly Vector2 RuleSize = new(900f, 120f);

    /// <summary>The dark rim around the pass marker's white post.</summary>
    public const float c_MarkerRim = 5f;

    /// <summary>The tap hint's size, holding the hand at the top of its pulse and every tap text.</summary>
    public static readonly Vector2 TapHintSize = new(700f, 380f);

    public static readonly Vector2 BarSize = new(860f, 64f);
    /// <summary>
    /// The marker is 40 taller than the bar, so centred on it the marker stands out 20 above and 20
    /// below.
    /// </summary>
    public static readonly Vector2 MarkerSize = new(22f, 104f);
    public static readonly Color FillColour = ScreenPalette.Blue;
    public static readonly Color SecondFillColour = ScreenPalette.Play;

    /// <summary>
    /// The template takes its name from the component class, so renaming GameScreen renames the
    /// template as well.
    /// </summary>
    public static Template Template { get; } = new(nameof(GameScreen), Build);

    /// <summary>One floating "TAP!", faded by its canvas group.</summary>
    public static Template TapText { get; } = new("TapText", BuildTapText);

    private static void Build(SceneObject root)
    {
        var rect = ScreenKit.Root(root);
        var group = root.GetComponent<CanvasGroup>()!;
        // The screen lies over the level: taps and drags go through it to the game's input.
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var safe = ScreenKit.SafeArea(rect);
        var screen = root.AddComponent<GameScreen>();
        screen.Transition = GuiController.AnimationType.None;
        screen.TapTextTemplate = TapText;

        var top = ScreenKit.Band(safe, "Speed", ScreenKit.Top, new Vector2(1000f, 200f), new Vector2(0f, -200f));
        BuildSpeedBar(top, screen);
        BuildRuleHint(top, screen);

        BuildTapHint(safe, screen);
        var bottom = ScreenKit.Band(safe, "Hints", ScreenKit.Bottom, new Vector2(1000f, ScreenKit.c_BottomZone));
        BuildSwipeHint(bottom, screen);
    }

    private static void BuildSpeedBar(RectTransform parent, GameScreen screen)
    {
        var bar = ScreenKit.Rect(parent, "Bar", ScreenKit.Bottom, BarSize, new Vector2(0f, 40f));
        // Over the bar's left end, clear of the pass marker's star.
        ScreenKit.Label(bar, "Caption", ScreenKit.TopLeft, new Vector2(420f, 70f), new Vector2(16f, 80f), c_SpeedTerm, 56f, alignment: TextAnchor.MiddleLeft);
        var track = ScreenKit.Stretch(bar, "Track").SceneObject.AddComponent<Image>();
        track.Sprite = ScreenArt.Pill;
        track.Type = ImageMode.Sliced;
        track.Color = ScreenPalette.Track;
        track.RaycastTarget = false;

        // This rectangle is the one the slider resizes; it is stretched over the track and made
        // after it, so the track shows only where the fill does not reach.
        var fill = ScreenKit.Stretch(bar, "Fill");
        var fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Sprite = ScreenArt.Pill;
        fillImage.Type = ImageMode.Sliced;
        fillImage.Color = FillColour;
        fillImage.RaycastTarget = false;

        // Parented to the blue fill and stretched over it, so it follows the fill's width without
        // a slider of its own and, while visible, covers the blue completely.
        var second = ScreenKit.Stretch(fill, "SecondFill");
        var secondImage = second.SceneObject.AddComponent<Image>();
        secondImage.Sprite = ScreenArt.Pill;
        secondImage.Type = ImageMode.Sliced;
        secondImage.Color = SecondFillColour;
        secondImage.RaycastTarget = false;

        var slider = bar.SceneObject.AddComponent<Slider>();
        // The slider is only a gauge: it takes no input, and with no transition it does not
        // restyle itself for being non-interactable.
        slider.Interactable = false;
        slider.Transition = SelectionTransition.None;
        slider.FillRect = fill;
        // Comes after FillRect is assigned, so the slider already knows its fill when the value is
        // set to empty; listeners are not told.
        slider.SetValueWithoutNotify(0f);

        // A white post with a dark rim, so it reads over either fill.
        var marker = ScreenKit.Rect(bar, "PassMarker", ScreenKit.Left, MarkerSize, Vector2.Zero, ScreenKit.Centre);
        var rim = marker.SceneObject.AddComponent<Image>();
        rim.Color = ScreenPalette.Outline;
        rim.RaycastTarget = false;
        var post = ScreenKit.Stretch(marker, "Post");
        // Insetting the post by the rim on each side leaves it 12 by 94 inside the 22 by 104
        // marker, and the uncovered edge is the dark rim.
        post.OffsetMin = new Vector2(c_MarkerRim, c_MarkerRim);
        post.OffsetMax = new Vector2(-c_MarkerRim, -c_MarkerRim);
        var postImage = post.SceneObject.AddComponent<Image>();
        postImage.Color = Color.White;
        postImage.RaycastTarget = false;
        ScreenKit.Icon(marker, "Flag", ScreenArt.Star, ScreenKit.Top, new Vector2(56f, 56f), new Vector2(0f, 40f), ScreenPalette.Gold);

        screen.SpeedProgress = slider;
        screen.PassMarker = marker;
        screen.SecondFill = second;
        // The marker is a child of the bar but is switched off separately, so activating the bar
        // alone does not bring the marker up; each needs its own SetActive.
        bar.SceneObject.SetActive(false);
        marker.SceneObject.SetActive(false);
    }

    private static void BuildRuleHint(RectTransform parent, GameScreen screen)
    {
        var hint = ScreenKit.Rect(parent, "RuleHint", ScreenKit.Bottom, RuleSize, new Vector2(0f, 20f));
        var group = hint.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        ScreenKit.Pill(hint, "Back", ScreenKit.Centre, RuleSize, Vector2.Zero, new Color(0.04f, 0.02f, 0.1f, 0.45f)).RaycastTarget = false;
        var dot = ScreenKit.Icon(hint, "Colour", ScreenArt.Circle, ScreenKit.Left, new Vector2(80f, 80f), new Vector2(70f, 0f));
        dot.RaycastTarget = false;
        ScreenKit.Label(hint, "Caption", ScreenKit.Centre, new Vector2(720f, 100f), new Vector2(50f, 0f), c_RuleTerm, 60f);
        screen.RuleHint = group;
        screen.RuleColour = dot;
    }

    // The screen moves and scales the hint as a whole: the hand pulsing to 1.25 and the tap texts (300 by
    // 110, around the hand) stay inside it, under the caption. Until it does, the hint waits at the bottom.
    private static void BuildTapHint(RectTransform parent, GameScreen screen)
    {
        var hint = ScreenKit.Rect(parent, "TapHint", ScreenKit.Bottom, TapHintSize, new Vector2(0f, TapHintSize.Y / 2f), ScreenKit.Centre);
        var group = hint.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        ScreenKit.Label(hint, "Caption", ScreenKit.Top, new Vector2(TapHintSize.X, 90f), Vector2.Zero, c_TapHintTerm, 80f, ScreenPalette.Gold);
        var area = ScreenKit.Rect(hint, "TextSpawnArea", ScreenKit.Centre, new Vector2(400f, 140f), new Vector2(0f, -40f));
        var hand = ScreenKit.Icon(hint, "Hand", ScreenArt.Hand, ScreenKit.Centre, new Vector2(200f, 200f), new Vector2(0f, -40f));
        screen.TapTutorial = group;
        screen.Hand = hand;
        screen.TextSpawnArea = area;
    }

    private static void BuildSwipeHint(RectTransform parent, GameScreen screen)
    {
        // An offset of 30 plus a height of 290 ends at 320, which is the offset of the tap hint,
        // so the two stack without overlapping. Change one and the other has to follow.
        var hint = ScreenKit.Rect(parent, "SwipeHint", ScreenKit.Bottom, new Vector2(900f, 290f), new Vector2(0f, 30f));
        var group = hint.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        ScreenKit.Label(hint, "Caption", ScreenKit.Top, new Vector2(860f, 80f), Vector2.Zero, c_SwipeTerm, 64f);
        ScreenKit.Pill(hint, "Track", ScreenKit.Centre, new Vector2(620f, 26f), new Vector2(0f, -10f), new Color(1f, 1f, 1f, 0.45f));
        ScreenKit.Icon(hint, "Left", ScreenArt.ChevronLeft, ScreenKit.Centre, new Vector2(70f, 70f), new Vector2(-360f, -10f));
        ScreenKit.Icon(hint, "Right", ScreenArt.Chevron, ScreenKit.Centre, new Vector2(70f, 70f), new Vector2(360f, -10f));
        // The hand starts left of centre at x -225, which is 85 inside the track's left end at
        // -310; the arrows sit outside the track at -360 and 360.
        var hand = ScreenKit.Icon(hint, "Hand", ScreenArt.Hand, ScreenKit.Centre, new Vector2(170f, 170f), new Vector2(-225f, -60f));
        screen.MoveTutor = group;
        screen.MoveHand = hand.RectTransform;
    }

    private static void BuildTapText(SceneObject root)
    {
        // Sets up its own small rectangle instead of calling ScreenKit.Root, because this is a
        // single piece of text and not a full screen.
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(300f, 110f);
        root.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        ScreenKit.AddLabel(rect, c_TapTerm, 84f, ScreenPalette.Text);
    }
}
