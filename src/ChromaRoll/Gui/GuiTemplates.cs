/*
 * Builds the object trees for the modal backdrop, the screen-message panel and the single messages
 * in that panel. Each Template pairs a name with a build method that adds components and children
 * to the root it is given. AddTo puts the backdrop and the panel into the pool, while the message
 * template reaches the panel through its MessageTemplate property. BuildScreenMessage lays out the
 * column and calls BuildConnection, which assembles the connecting indicator from Bar pieces.
 * Several objects are deliberately left inactive or transparent, because the components that drive
 * them expect to start from that state.
 */
using System.Numerics;
using ChromaRoll.Engine.Animation;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Pools;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Engine.UI.Layout;
using ChromaRoll.Gui.Messages;

namespace ChromaRoll.Gui;

/// <summary>
/// The GUI framework's own templates for the "GuiPool": the modal backdrop and the screen-message
/// panel. Sizes are in the static canvas's units (1080 wide).
/// </summary>
public static class GuiTemplates
{
    /// <summary>How dark the backdrop makes what lies beneath it.</summary>
    public static readonly Color BackdropColor = new(0f, 0f, 0f, 0.6f);

    public static readonly Color MessageBackgroundColor = new(0.08f, 0.08f, 0.12f, 0.85f);

    /// <summary>The alert colour: the message template's own.</summary>
    public static readonly Color AlertColor = new(1f, 0.35f, 0.3f);

    /// <summary>
    /// Also sets the width of the column and of the connection bar, and the column's height. At 900
    /// of 1080 units, a centred message leaves 90 free on each side.
    /// </summary>
    public static readonly Vector2 MessageSize = new(900f, 110f);

    public const float c_MessageSpacing = 12f;
    public const float c_ShowDuration = 0.2f;
    /// <summary>
    /// MessageElement kills the message once this clip has run through, so a message outlives its
    /// timer by about this long.
    /// </summary>
    public const float c_HideDuration = 0.3f;
    public const float c_QuickHideDuration = 0.15f;

    public static Template Modal { get; } = new(GuiFactory.c_ModalTemplateName, BuildModal);

    /// <summary>
    /// Taking the name from the panel's class keeps the two equal when the class is renamed.
    /// </summary>
    public static Template ScreenMessage { get; } = new(nameof(Messages.ScreenMessage), BuildScreenMessage);

    /// <summary>One message of the column.</summary>
    public static Template Message { get; } = new("Message", BuildMessage);

    /// <summary>Adds the framework's templates to <paramref name="pool"/>, once.</summary>
    public static void AddTo(SpawnPool pool)
    {
        ArgumentNullException.ThrowIfNull(pool);
        pool.AddTemplate(Modal);
        pool.AddTemplate(ScreenMessage);
    }

    private static void BuildModal(SceneObject root)
    {
        Stretched(root.AddComponent<RectTransform>());
        root.AddComponent<Image>().Color = BackdropColor;
        // Without a transition the backdrop keeps its colour whatever state the button is in.
        root.AddComponent<Button>().Transition = SelectionTransition.None;
        root.AddComponent<Modal>();
    }

    private static void BuildScreenMessage(SceneObject root)
    {
        Stretched(root.AddComponent<RectTransform>());
        var group = root.AddComponent<CanvasGroup>();
        // The panel covers its whole parent, so its group must let clicks through to the screens
        // beneath.
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var panel = root.AddComponent<ScreenMessage>();

        var column = RectTransform.Create("Messages", RectTransform.Of(root));
        column.AnchorMin = new Vector2(0.5f, 0f);
        column.AnchorMax = new Vector2(0.5f, 0f);
        column.Pivot = new Vector2(0.5f, 0f);
        // Room for six messages, each with its spacing: (110 + 12) * 6 = 732 units. Anchor and
        // pivot lie at the bottom centre, so the column extends upward from its position.
        column.SizeDelta = new Vector2(MessageSize.X, (MessageSize.Y + c_MessageSpacing) * 6f);
        column.AnchoredPosition = panel.DefaultMessagesPosition;
        var layout = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.LowerCenter;
        layout.Spacing = c_MessageSpacing;
        // The layout only places the messages and leaves their height alone, so each keeps the 110
        // units set in BuildMessage and a few messages are not spread over the column.
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        panel.LayoutRoot = column;
        panel.MessageTemplate = Message;
        panel.ConnectionElement = BuildConnection(RectTransform.Of(root));
    }

    private static void BuildMessage(SceneObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = MessageSize;
        // Gives background and text one common alpha for the fades below.
        root.AddComponent<CanvasGroup>();
        var background = root.AddComponent<Image>();
        background.Color = MessageBackgroundColor;
        background.RaycastTarget = false;
        var label = Stretched(RectTransform.Create("Text", rect)).SceneObject.AddComponent<TextLabel>();
        label.FontSize = 44f;
        label.Alignment = TextAnchor.MiddleCenter;
        // Stays in force when MessageElement.Init gets no colour; a given colour replaces it.
        label.Color = AlertColor;
        label.RaycastTarget = false;

        var animator = root.AddComponent<Animator>();
        // The show trigger leads from idle through a 0.2 second fade-in to "shown", which loops at
        // alpha 1 until a hide trigger arrives. The two hide states have no next state, so the
        // animator rests there and MessageElement.OnFrame can see the clip finished and kill the
        // message. It recognises them by the hash of the trigger names, so each hide state must
        // keep the same name as its trigger.
        animator.Controller = new AnimatorController("idle",
        [
            new AnimatorState("idle", null),
            new AnimatorState(MessageElement.c_ShowTrigger, Fade("show", 0f, 1f, c_ShowDuration), NextState: "shown"),
            new AnimatorState("shown", new AnimationClip("shown", [new AnimationBinding(string.Empty, "alpha", AnimationCurve.Constant(1f))], loop: true, length: 1f)),
            new AnimatorState(MessageElement.c_HideTrigger, Fade("hide", 1f, 0f, c_HideDuration)),
            new AnimatorState(MessageElement.c_QuickHideTrigger, Fade("quick_hide", 1f, 0f, c_QuickHideDuration)),
        ])
            .WithTrigger(MessageElement.c_ShowTrigger, MessageElement.c_ShowTrigger)
            .WithTrigger(MessageElement.c_HideTrigger, MessageElement.c_HideTrigger)
            .WithTrigger(MessageElement.c_QuickHideTrigger, MessageElement.c_QuickHideTrigger);

        var element = root.AddComponent<MessageElement>();
        element.MessageText = label;
        element.Animator = animator;
    }

    // The idle state has no clip, so without the "show" trigger (the lowest quality) a message stays at full alpha.
    private static AnimationClip Fade(string name, float from, float to, float duration) =>
        new(name, [new AnimationBinding(string.Empty, "alpha", AnimationCurve.Linear(0f, from, duration, to))], length: duration);

    private static ConnectionElement BuildConnection(RectTransform parent)
    {
        var rect = RectTransform.Create("Connection", parent);
        rect.AnchorMin = new Vector2(0.5f, 1f);
        rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(MessageSize.X, 120f);
        // With anchor and pivot at the top centre, the bar spans from 220 to 340 units below the
        // parent's top edge.
        rect.AnchoredPosition = new Vector2(0f, -220f);
        var background = rect.SceneObject.AddComponent<Image>();
        background.Color = MessageBackgroundColor;
        background.RaycastTarget = false;

        var icon = RectTransform.Create("Icon", rect);
        icon.AnchorMin = new Vector2(0f, 0.5f);
        icon.AnchorMax = new Vector2(0f, 0.5f);
        icon.SizeDelta = new Vector2(100f, 100f);
        icon.AnchoredPosition = new Vector2(70f, 0f);
        var connecting = icon.SceneObject.AddComponent<ConnectingIcon>();
        connecting.RadioIcon = Bar(icon, "Mast", new Vector2(0f, -10f), new Vector2(12f, 60f));
        // Each wave sits 12 units higher and is 24 wider than the one before; at 8 units high,
        // they leave gaps of 4.
        connecting.WaveIcons =
        [
            Bar(icon, "Wave1", new Vector2(0f, 30f), new Vector2(36f, 8f)),
            Bar(icon, "Wave2", new Vector2(0f, 42f), new Vector2(60f, 8f)),
            Bar(icon, "Wave3", new Vector2(0f, 54f), new Vector2(84f, 8f)),
        ];
        connecting.RadioDelay = 0.1f;
        connecting.RadioFadeInTime = 0.3f;
        connecting.WaveFadeTime = 0.2f;
        connecting.WaveStayTime = 0.3f;
        connecting.WaveFullPeriod = 1.5f;
        // One entry per wave, counted from the moment the mast is fully visible (0.1 + 0.3 = 0.4
        // s), so the waves start at 0.4, 0.6 and 0.8 s. A wave is visible for 0.2 + 0.3 + 0.2 =
        // 0.7 s of its 1.5 s period. At 1.0 s the first is 0.6 s into its cycle, with alpha (0.7 -
        // 0.6) / 0.2 = 0.5.
        connecting.WaveDelays = [0f, 0.2f, 0.4f];
        // ConnectingIcon.Show(true) returns at once on an active object and would never set the
        // start time, without which no frame animates.
        icon.SceneObject.SetActive(false);

        var label = RectTransform.Create("Text", rect);
        label.AnchorMin = Vector2.Zero;
        label.AnchorMax = Vector2.One;
        // Keeps the text clear of the icon on the left, leaving it 760 of the bar's 900 units.
        label.OffsetMin = new Vector2(140f, 0f);
        label.OffsetMax = Vector2.Zero;
        var text = label.SceneObject.AddComponent<TextLabel>();
        text.FontSize = 44f;
        text.Alignment = TextAnchor.MiddleLeft;
        text.RaycastTarget = false;

        var element = rect.SceneObject.AddComponent<ConnectionElement>();
        element.Label = text;
        element.ConnectingIcon = connecting;
        // Starts hidden for the same reason as the icon: ConnectionElement.Show acts only when the
        // active state changes, so the first Show(true) needs an inactive element to pass the call
        // on.
        rect.SceneObject.SetActive(false);
        return element;
    }

    /// <summary>
    /// Each bar gets a group of its own so that ConnectingIcon can fade it separately; alpha 0
    /// keeps it unseen until its turn comes.
    /// </summary>
    private static CanvasGroup Bar(RectTransform parent, string name, Vector2 position, Vector2 size)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = Color.White;
        image.RaycastTarget = false;
        var group = rect.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        return group;
    }

    /// <summary>
    /// Pins all four edges to the parent's, so the rectangle follows the parent's size, and returns
    /// it so that calls can be chained.
    /// </summary>
    private static RectTransform Stretched(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        return rect;
    }
}
