using System.Globalization;
using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Common.Events;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.Tweening;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gameplay;
using ChromaRoll.Input;
using ChromaRoll.Managers;
using R3;

namespace ChromaRoll.Gui.Screens;

/// <summary>
/// The screen shown while a level runs: in the speed stage the speed bar with its pass marker and
/// the pulsing tap hint with floating tap texts; during the first two levels a swipe hint that
/// goes away at the first tap; on the first level, until the speed stage, the rule: collect your
/// own colour, beside a dot of the ball's colour.
/// </summary>
public sealed class GameScreen : GuiController
{
    public const string c_SecondFillLogFormat = "secFIikk: {0}";

    // The gap kept between the tap hint and the ball, as a share of the screen's shorter side.
    private const float c_TapHintMargin = 0.02f;

    private readonly List<SceneObject> _tapTexts = new();

    // The tap texts of this show with their fades, made when it is shown: a spawn takes one that is not showing.
    private readonly List<TapText> _tapTextPool = new();

    private readonly CompositeDisposable _inputDisposable = new();
    private readonly Action _onSpeedStageStart;
    private readonly Action _onSpeedStageEnd;
    private readonly Action<float> _onSpeedChanged;
    private readonly Action _onHandHalfPulse;
    private readonly Random _random = new(0x7A9);
    private RectangleF _sliderRect;
    private RectangleF _markerRect;
    private int _tapLoopCounter;
    private Tween? _handAnimId;
    private Tween? _tapHintFade;
    private Tween? _moveHandTween;
    private bool _listening;
    private bool _speedStage;
    private Vector2 _loggedAnchor = new(float.NaN);
    private string _secondFillLine = string.Empty;
    private CGame? _game;
    private CConfig? _config;
    private CInput? _input;
    private CData? _data;

    public GameScreen()
    {
        _onSpeedStageStart = OnSpeedStageStart;
        _onSpeedStageEnd = OnSpeedStageEnd;
        _onSpeedChanged = OnSpeedChanged;
        _onHandHalfPulse = OnHandHalfPulse;
    }

    /// <summary>The speed bar, 0 to 1 (authored).</summary>
    public Slider? SpeedProgress { get; set; }

    /// <summary>Marks on the bar the speed to exceed for the destruction stage (authored).</summary>
    public RectTransform? PassMarker { get; set; }

    /// <summary>A fill that starts at the pass marker (authored).</summary>
    public RectTransform? SecondFill { get; set; }

    /// <summary>The tap hint, parent of the floating tap texts (authored).</summary>
    public CanvasGroup? TapTutorial { get; set; }

    /// <summary>The pulsing hand of the tap hint (authored).</summary>
    public Image? Hand { get; set; }

    public float TapTutorFadeTime { get; set; } = 0.25f;

    public float TapTutorHandScale { get; set; } = 1.25f;

    /// <summary>Seconds of one half-pulse of the hand.</summary>
    public float TapTutorHandTime { get; set; } = 1f;

    /// <summary>Where the floating tap texts appear (authored).</summary>
    public RectTransform? TextSpawnArea { get; set; }

    /// <summary>The floating tap text; it carries a canvas group (authored).</summary>
    public Template? TapTextTemplate { get; set; }

    /// <summary>Seconds in which a tap text fades in.</summary>
    public float TextFadeOutTime { get; set; } = 0.1f;

    /// <summary>Seconds in which a tap text disappears.</summary>
    public float TextFadeInTime { get; set; } = 0.5f;

    /// <summary>Seconds before a tap text starts to disappear.</summary>
    public float TextFadeInDelayTime { get; set; } = 1.5f;

    /// <summary>The first level's rule hint (authored).</summary>
    public CanvasGroup? RuleHint { get; set; }

    /// <summary>The rule hint's dot, coloured as the ball (authored).</summary>
    public Image? RuleColour { get; set; }

    /// <summary>The swipe hint (authored).</summary>
    public CanvasGroup? MoveTutor { get; set; }

    /// <summary>The swipe hint's hand (authored).</summary>
    public RectTransform? MoveHand { get; set; }

    /// <summary>Seconds of one sweep of the swipe hand.</summary>
    public float MoveHandSpeed { get; set; } = 1f;

    /// <summary>The x position the swipe hand sweeps to.</summary>
    public float MoveHandMaxPos { get; set; } = 225f;

    /// <summary>The tap texts shown since the screen was shown; one that has faded out shows again at a later spawn.</summary>
    public IReadOnlyList<SceneObject> TapTexts => _tapTexts;

    public int TapLoopCounter => _tapLoopCounter;

    /// <summary>Maps <paramref name="val"/> linearly from from1..to1 onto from2..to2, clamped to from2..to2.</summary>
    public static float Remap(float val, float from1, float to1, float from2, float to2)
    {
        float mapped = ((val - from1) / (to1 - from1) * (to2 - from2)) + from2;
        float low = MathF.Min(from2, to2);
        float high = MathF.Max(from2, to2);
        return Math.Clamp(mapped, low, high);
    }

    public override void Dispose()
    {
        base.Dispose();
        _speedStage = false;

        // Every tap text shown is one of the pool's.
        foreach (var tapText in _tapTextPool)
        {
            tapText.FadeIn.Kill();
            tapText.FadeOut.Kill();
            if (!tapText.Text.IsDestroyed)
            {
                SceneObject.DestroyImmediate(tapText.Text);
            }
        }

        _tapTextPool.Clear();
        _tapTexts.Clear();
        KillHandTween();
        StopListening();
        // The tap subscription of the swipe hint ends with the screen, so no tap reaches a closed one.
        _inputDisposable.Clear();
        KillMoveHandTween();
    }

    /// <summary>Late step, after the ball and the camera have moved: in the speed stage the tap hint keeps clear of the ball.</summary>
    protected override void OnLateStep()
    {
        if (_speedStage)
        {
            PlaceTapHint();
        }
    }

    // A screen destroyed without being closed (its scene unloaded) leaves nothing listening either.
    protected override void OnComponentDestruction()
    {
        KillHandTween();
        KillMoveHandTween();
        StopListening();
        _inputDisposable.Dispose();
    }

    protected override void Init()
    {
        LifetimeDisposables.Add(App.Common.ResolveAsync<CGame>().Subscribe(this, static (game, screen) =>
        {
            screen._game = game;
            screen.LifetimeDisposables.Add(App.Common.ResolveAsync<CConfig>().Subscribe(screen, static (config, screen) =>
            {
                screen._config = config;
                screen.LifetimeDisposables.Add(Modules.All.ResolveAsync<CInput>().Subscribe(screen, static (input, screen) =>
                {
                    screen._input = input;
                    screen.LifetimeDisposables.Add(App.Common.ResolveAsync<CData>().Subscribe(screen, static (data, screen) =>
                    {
                        screen._data = data;
                        screen.Begin();
                    }));
                }));
            }));
        }));
    }

    private void Begin()
    {
        if (SpeedProgress != null)
        {
            _sliderRect = SpeedProgress.RectTransform.Rect;
        }

        if (PassMarker != null)
        {
            _markerRect = PassMarker.Rect;
        }

        StopListening();
        EventManager.StartListening(Events.Speed_Stage_Start, _onSpeedStageStart);
        EventManager.StartListening(Events.Destruction_Stage_Start, _onSpeedStageEnd);
        EventManager.StartListening(Events.Player_Speed, _onSpeedChanged);
        _listening = true;
        SetAlpha(MoveTutor, 0f);
        SetAlpha(TapTutorial, 0f);
        SetAlpha(RuleHint, 0f);
        PrepareTapHint();
        CheckSwipeHint();
        CheckRuleHint();
    }

    // Said once, on the first level: the rule the whole game turns on.
    private void CheckRuleHint()
    {
        if (_data!.CurrentLevelNumber.Value != 0 || RuleHint == null)
        {
            return;
        }

        RuleHint.Alpha = 1f;
        var colors = _config!.Core.PlayerConfig.Colors;
        if (RuleColour != null && _game!.CurrentLevel.Value?.Player is { IsAlive: true } ball && (int)ball.CurrentColorCode < colors.Length)
        {
            RuleColour.Color = colors[(int)ball.CurrentColorCode];
        }
    }

    /// <summary>
    /// Makes the tap hint's fade, the hand's pulse and the tap texts that can show at once before the
    /// speed stage, so that the stage only restarts them.
    /// </summary>
    private void PrepareTapHint()
    {
        if (_tapHintFade == null && TapTutorial != null)
        {
            var group = TapTutorial;
            _tapHintFade = Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, TapTutorFadeTime).SetTarget(group);
            _tapHintFade.Kill();
        }

        if (_handAnimId == null && Hand != null)
        {
            _handAnimId = Hand.Transform.TweenScale(TapTutorHandScale, TapTutorHandTime)
                .SetEase(Ease.InOutSine)
                .SetLoops(-1, LoopType.Yoyo)
                .OnStepComplete(_onHandHalfPulse);
            _handAnimId.Kill();
        }

        if (TapTextTemplate == null || TapTutorial == null)
        {
            return;
        }

        // A text spawns every full pulse and shows until its fade-out ends; one more for the frame in which both happen.
        float pulse = 2f * TapTutorHandTime;
        float shown = TextFadeInDelayTime + TextFadeInTime;
        int count = pulse > 0f && float.IsFinite(shown / pulse) ? (int)MathF.Ceiling(shown / pulse) + 1 : 1;
        for (int i = _tapTextPool.Count; i < count; i++)
        {
            NewTapText().Text.SetActive(false);
        }
    }

    private void CheckSwipeHint()
    {
        int level = _data!.CurrentLevelNumber.Value;
        if (level is not (0 or 1) || MoveTutor == null || MoveHand == null)
        {
            return;
        }

        MoveTutor.Alpha = 1f;
        KillMoveHandTween();
        var hand = MoveHand;
        _moveHandTween = Tweens.To(() => hand.AnchoredPosition.X, x => hand.AnchoredPosition = hand.AnchoredPosition with { X = x }, MoveHandMaxPos, MoveHandSpeed)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo)
            .SetTarget(hand);
        _inputDisposable.Clear();
        _inputDisposable.Add(_input!.OnTap.Subscribe(this, static (_, screen) => screen.HideSwipeHint()));
    }

    private void HideSwipeHint()
    {
        KillMoveHandTween();
        SetAlpha(MoveTutor, 0f);
    }

    private void OnSpeedStageStart()
    {
        SetAlpha(RuleHint, 0f);
        SpeedProgress?.SceneObject.SetActive(true);
        PassMarker?.SceneObject.SetActive(true);
        if (PassMarker != null && _config != null)
        {
            var player = _config.Core.PlayerConfig;
            float p = Remap(player.SpeedToPass, player.Speed, player.MAXSpeed, 0f, 1f);
            float w = _markerRect.Width;
            float x = Remap(p, 0f, 1f, w / 2f, _sliderRect.Width - (w / 2f));
            PassMarker.AnchoredPosition = PassMarker.AnchoredPosition with { X = x };
        }

        _speedStage = true;
        PlaceTapHint();
        StartTapTutor();
    }

    /// <summary>Moves and scales the tap hint, in screen pixels, to where it keeps clear of the ball's silhouette.</summary>
    private void PlaceTapHint()
    {
        if (TapTutorial is not { } group || Camera.Main is not { IsAlive: true } camera || _game?.CurrentLevel.Value?.Player is not { IsAlive: true } ball)
        {
            return;
        }

        if (!camera.TryGetViewportRectOfSphere(ball.Transform.Position, 0.5f * ball.Transform.LocalScale.Y, out var view))
        {
            return;
        }

        var hint = group.Transform;
        var rect = RectTransform.Of(group.SceneObject).Rect;
        float unit = hint.Parent?.LossyScale.X ?? 1f;
        var pixels = camera.PixelRect;
        var ballRect = new RectangleF(pixels.X + (view.X * pixels.Width), pixels.Y + (view.Y * pixels.Height), view.Width * pixels.Width, view.Height * pixels.Height);
        var screen = SceneObject.Runtime.Screen;
        float margin = c_TapHintMargin * MathF.Min(screen.Width, screen.Height);
        var (centre, scale) = TapHintPlacement.Place(screen.SafeArea, ballRect, new Vector2(rect.Width, rect.Height) * unit, margin);
        hint.LocalScale = new Vector3(scale, scale, 1f);
        hint.Position = new Vector3(centre, hint.Position.Z);
    }

    private void OnSpeedChanged(float speed)
    {
        if (_config == null)
        {
            return;
        }

        var player = _config.Core.PlayerConfig;
        if (SpeedProgress != null)
        {
            SpeedProgress.Value = Remap(speed, player.Speed, player.MAXSpeed, 0f, 1f);
        }

        if (SecondFill != null && PassMarker != null)
        {
            SecondFill.OffsetMin = new Vector2(PassMarker.AnchoredPosition.X, SecondFill.OffsetMin.Y);
            LogSecondFill(SecondFill.AnchorMin);
        }
    }

    // The line is written on every change; its text is made again only when the anchor moves.
    private void LogSecondFill(Vector2 anchor)
    {
        if (anchor != _loggedAnchor)
        {
            _loggedAnchor = anchor;
            _secondFillLine = string.Format(CultureInfo.InvariantCulture, c_SecondFillLogFormat, anchor.ToString(null, CultureInfo.InvariantCulture));
        }

        SceneObject.Runtime.Log.Log(_secondFillLine);
    }

    private void OnSpeedStageEnd()
    {
        _speedStage = false;
        SpeedProgress?.SceneObject.SetActive(false);
        PassMarker?.SceneObject.SetActive(false);
        StopTapTutor();
    }

    private void StartTapTutor()
    {
        _tapHintFade?.SetDuration(TapTutorFadeTime).Restart();
        if (Hand == null || _handAnimId == null)
        {
            return;
        }

        KillHandTween();
        Hand.Transform.LocalScale = Vector3.One;
        _handAnimId.ChangeEndValue(new Vector3(TapTutorHandScale)).SetDuration(TapTutorHandTime).Restart();
    }

    private void OnHandHalfPulse()
    {
        _tapLoopCounter++;
        if (_tapLoopCounter % 2 == 0)
        {
            SpawnTapText();
        }
    }

    private void SpawnTapText()
    {
        if (TapTextTemplate == null || TapTutorial == null)
        {
            return;
        }

        var tapText = FreeTapText() ?? NewTapText();
        var text = tapText.Text;
        text.SetActive(true);

        // Drawn over the texts still fading, as a new one would be.
        text.Transform.SetAsLastSibling();
        if (!tapText.Spawned)
        {
            tapText.Spawned = true;
            _tapTexts.Add(text);
        }

        if (TextSpawnArea != null)
        {
            var area = TextSpawnArea.Rect;
            var centre = TextSpawnArea.Transform.LocalPosition;
            float dx = ((float)_random.NextDouble() - 0.5f) * area.Width;
            float dy = ((float)_random.NextDouble() - 0.5f) * area.Height;
            text.Transform.LocalPosition = new Vector3(centre.X + dx, centre.Y + dy, 0f);
        }

        tapText.Group.Alpha = 0f;
        tapText.FadeIn.SetDuration(TextFadeOutTime).Restart();
        tapText.FadeOut.SetDuration(TextFadeInTime).SetDelay(TextFadeInDelayTime).Restart();
    }

    private TapText? FreeTapText()
    {
        foreach (var tapText in _tapTextPool)
        {
            if (!tapText.Text.ActiveSelf && !tapText.Text.IsDestroyed)
            {
                return tapText;
            }
        }

        return null;
    }

    /// <summary>A tap text under the hint with its two fades, stopped; it goes inactive when it has faded out.</summary>
    /// <remarks>
    /// Made under the screen and then moved under the hint: the screen is already active while it is being
    /// enabled and its children are not yet, so the text is created now and a spawn only enables it again.
    /// </remarks>
    private TapText NewTapText()
    {
        var text = TapTextTemplate!.Instantiate(SceneObject.Runtime, Transform);
        text.Transform.SetParent(TapTutorial!.Transform, worldPositionStays: false);
        var group = text.GetComponent<CanvasGroup>()!;
        var fadeIn = Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, TextFadeOutTime).SetTarget(group);
        var fadeOut = Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, TextFadeInTime)
            .SetDelay(TextFadeInDelayTime)
            .SetTarget(group)
            .OnComplete(() => text.SetActive(false));
        fadeIn.Kill();
        fadeOut.Kill();
        var tapText = new TapText(text, group, fadeIn, fadeOut);
        _tapTextPool.Add(tapText);
        return tapText;
    }

    private void StopTapTutor()
    {
        KillHandTween();
        SetAlpha(TapTutorial, 0f);
        _tapLoopCounter = 0;
    }

    private void KillHandTween() => _handAnimId?.Kill();

    private void KillMoveHandTween()
    {
        _moveHandTween?.Kill();
        _moveHandTween = null;
    }

    private void StopListening()
    {
        if (!_listening)
        {
            return;
        }

        _listening = false;
        EventManager.StopListening(Events.Speed_Stage_Start, _onSpeedStageStart);
        EventManager.StopListening(Events.Destruction_Stage_Start, _onSpeedStageEnd);
        EventManager.StopListening(Events.Player_Speed, _onSpeedChanged);
    }

    private static void SetAlpha(CanvasGroup? group, float alpha)
    {
        if (group != null)
        {
            group.Alpha = alpha;
        }
    }

    private sealed class TapText(SceneObject text, CanvasGroup group, Tween fadeIn, Tween fadeOut)
    {
        public SceneObject Text { get; } = text;

        public CanvasGroup Group { get; } = group;

        public Tween FadeIn { get; } = fadeIn;

        public Tween FadeOut { get; } = fadeOut;

        /// <summary>Shown at least once since the screen was shown.</summary>
        public bool Spawned { get; set; }
    }
}
