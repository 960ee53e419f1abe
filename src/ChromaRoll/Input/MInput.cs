/*
 * Subscribes to the pointer events of one image on enabling and turns them into the values and
 * commands of a CInput contract. OnEnabled fetches the contract, then each Bind method attaches
 * its own handlers, so swipe, hold, tap, joystick, movement and drag logic read the same events
 * but keep separate state. OnFrame does what depends on time instead of events: it ages drag
 * positions, restarts resting swipe gestures, zeroes stale movement and glides the dynamic anchor.
 * InputImage, and PresetAnchor when it is used, must be set before enabling, and the scaled
 * joystick distances are computed only then.
 */
using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Timing;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Engine.UI.Events;
using R3;

namespace ChromaRoll.Input;

/// <summary>
/// Turns the pointer events of one full-screen input image into the streams of <see cref="CInput"/>:
/// taps, a hold, swipes, a static and a dynamic joystick, the pointer's movement and the raw drag
/// positions. Positions are screen pixels; times are unscaled seconds, so input keeps working
/// while the game is paused. Works while enabled; the contract stays registered while it is
/// disabled and is withdrawn when the manager is destroyed.
/// </summary>
public sealed class MInput : Behaviour
{
    /// <summary>The pixel count of a 1920 × 1080 screen, on which joystick distances keep their authored values.</summary>
    private const float c_ReferencePixelCount = 1920f * 1080f;

    // Thresholds are products of float settings and pixel counts; a whole-pixel travel must reach its threshold.
    private const float c_PixelTolerance = 1e-3f;
    /// <summary>
    /// Seconds without a drag after which the pointer counts as resting and its movement is
    /// published as zero.
    /// </summary>
    private const double c_PointerMovementRestTime = 0.01;

    /// <summary>
    /// Holds the subscriptions of one enabled period: cleared on disable so it can be filled again,
    /// disposed for good on destroy.
    /// </summary>
    private readonly CompositeDisposable _lifetimeDisposables = new();
    private CInput? _contract;
    private IDisposable? _registration;

    // Drag positions delivered again after the look-back time, oldest first.
    private double[] _delayedTimes = new double[64];
    /// <summary>
    /// Parallel to _delayedTimes. Queue entry i sits at (_delayedHead + i) % length in both arrays,
    /// so they must wrap and grow together.
    /// </summary>
    private Vector2[] _delayedPositions = new Vector2[64];
    private int _delayedHead;
    private int _delayedCount;

    /// <summary>
    /// Swipes already reported in this gesture: zero selects the first-swipe sensitivity, anything
    /// above it the second.
    /// </summary>
    private int _horizontalSwipesCount;
    private int _verticalSwipesCount;
    /// <summary>
    /// Point the next horizontal swipe is measured from: the press, the last reported swipe or the
    /// last reset.
    /// </summary>
    private float _swipeStartPositionX;
    private float _swipeStartPositionY;
    private SwipeDirection _swipeHorizontalDirection;
    private SwipeDirection _swipeVerticalDirection;
    /// <summary>
    /// Starts as the press position and then follows the delay queue, trailing the pointer by
    /// PointerPositionTimeAgoTime.
    /// </summary>
    private Vector2 _pointerPositionTimeAgo;
    private Vector2 _currentPointerPosition;
    private Vector2 _previousDragPosition;
    /// <summary>
    /// True from press to release, whether or not the pointer moves: it arms the horizontal rest
    /// check in WatchSwipeRests.
    /// </summary>
    private bool _absenceOfPointerHorizontalMovement;
    private bool _absenceOfPointerVerticalMovement;
    private double _swipeWatchersFrom;

    private double _tapTime;
    private Vector2 _tapPosition;
    private double _holdTime;

    private float _sJoystickMin;
    private float _sJoystickMax;
    private Vector2 _staticAnchor;

    private float _dJoystickMin;
    private float _dJoystickMax;
    private float _anchorMaxDistance;
    private float _anchorVelocity;
    private Vector2 _dynamicAnchor;
    /// <summary>
    /// The last finger position after axis locking, so the glide towards it stays on the permitted
    /// axis.
    /// </summary>
    private Vector2 _dynamicLastPosition;

    private Vector2 _movementPreviousPosition;
    /// <summary>
    /// Set by each drag and cleared once the movement has been zeroed, so OnFrame publishes a rest
    /// once per pause.
    /// </summary>
    private bool _absenceOfPointerMovement;
    private double _pointerMovementRestAt;

    /// <summary>
    /// A locked axis takes the anchor's coordinate in LockAxes, which makes its offset, and so its
    /// output, zero.
    /// </summary>
    public enum ActiveAxes
    {
        OnlyX = 0,
        OnlyY = 1,
        BothXY = 2,
    }

    /// <summary>
    /// None matches no direction, so after a reset the next movement on that axis counts as a
    /// change of direction.
    /// </summary>
    public enum SwipeDirection
    {
        None = 0,
        Right = 1,
        Left = 2,
        Up = 3,
        Down = 4,
    }

    /// <summary>The full-screen raycast target whose pointer events drive everything.</summary>
    public Image? InputImage { get; set; }

    public ActiveAxes DJoysticActiveAxes { get; set; } = ActiveAxes.BothXY;

    /// <summary>Dynamic joystick dead zone, in pixels of a 1920 × 1080 screen.</summary>
    public float DJoystickMinInputDistanceFromAnchor { get; set; } = 10f;

    /// <summary>
    /// Distance at which the output reaches full length, scaled like the dead zone. It is read on
    /// enabling, so a later change waits for the next enabling.
    /// </summary>
    public float DJoystickMaxInputDistanceFromAnchor { get; set; } = 150f;

    /// <summary>Farthest the dynamic anchor may lag behind the finger.</summary>
    public float AnchorPointMaxDistance { get; set; } = 180f;

    /// <summary>The dynamic anchor glides towards the finger every frame instead of jumping.</summary>
    public bool UseSmoothAnchorMovement { get; set; } = true;

    /// <summary>Glide step of the dynamic anchor, in pixels per frame.</summary>
    public float AnchorPointVelocity { get; set; } = 7f;

    public ActiveAxes SJoysticActiveAxes { get; set; } = ActiveAxes.BothXY;

    public float SJoystickMinInputDistanceFromAnchor { get; set; } = 10f;

    public float SJoystickMaxInputDistanceFromAnchor { get; set; } = 150f;

    /// <summary>The static joystick's anchor is fixed at <see cref="PresetAnchor"/>.</summary>
    public bool UsePresetAnchorPosition { get; set; }

    public RectTransform? PresetAnchor { get; set; }

    /// <summary>Published as <see cref="CInput.Rect"/>.</summary>
    public RectTransform? InputRect { get; set; }

    /// <summary>The first horizontal swipe of a gesture needs (1 - this) × the screen width.</summary>
    public float HorizontalSwipeSensitivity { get; set; } = 0.7f;

    /// <summary>
    /// The first vertical swipe needs (1 - this) × the screen width, not the height.
    /// </summary>
    public float VerticalSwipeSensitivity { get; set; } = 0.7f;

    /// <summary>Later horizontal swipes of a gesture need (1 - this) × the screen width.</summary>
    public float SecondHorizontalSwipeSensitivity { get; set; } = 0.55f;

    /// <summary>Later vertical swipes need (1 - this) × the screen width; 0 asks for a full screen height.</summary>
    public float SecondVerticalSwipeSensitivity { get; set; } = 0.55f;

    /// <summary>A gesture restarts when the pointer moved less than this over the look-back time.</summary>
    public float SwipeResetDistance { get; set; } = 100f;

    /// <summary>Longest press, in seconds, that counts as a timed tap.</summary>
    public float TimedTapTime { get; set; } = 0.3f;

    /// <summary>Farthest the pointer may move during a timed tap.</summary>
    public float TimedTapDistance { get; set; } = 40f;

    /// <summary>The look-back time of the swipe logic, in seconds.</summary>
    public float PointerPositionTimeAgoTime => 0.5f;

    private GameClock Clock => SceneObject.Runtime.Clock;

    private double Now => Clock.UnscaledTime;

    private int ScreenWidth => SceneObject.Runtime.Screen.Width;

    private int ScreenHeight => SceneObject.Runtime.Screen.Height;

    protected override void OnEnabled()
    {
        var image = InputImage;
        // The pattern rejects null as well as an image that is no longer alive. InputSceneBuilder
        // keeps the object inactive until the image is set, so this check sees the finished setup.
        if (image is not { IsAlive: true })
        {
            throw new InvalidOperationException($"MInput on '{SceneObject.Name}' has no input image.");
        }

        // Fetched before binding, because the joystick binders write their inactive state to the
        // contract at once.
        _contract = this.Get<CInput>(string.Empty);
        var trigger = PointerEventsTrigger.Of(image.SceneObject);
        BindSwipe(trigger);
        BindHold(trigger);
        BindTap(trigger);
        BindStaticJoystick(trigger);
        BindPointerMovement(trigger);
        BindDynamicJoystick(trigger);
        BindDragEvents(trigger);
        _contract.Rect.Value = InputRect;

        // Registered once: disabling leaves the contract in place, as its users hold it anyway.
        Modules.All.RegisterOnce(_contract, ref _registration);
    }

    protected override void OnDisabled()
    {
        // Clear disposes the handlers but leaves the collection usable for the next OnEnabled;
        // after Dispose, anything added would be disposed immediately.
        _lifetimeDisposables.Clear();
        StopSwipeWatchers();
        _absenceOfPointerMovement = false;
        // Resetting the count is enough to empty the queue, since new entries are placed relative
        // to the head wherever it stands.
        _delayedCount = 0;
    }

    protected override void OnDestroyed()
    {
        _lifetimeDisposables.Dispose();
        // The registration is null when the manager was never enabled, hence the conditional call.
        _registration?.Dispose();
        _registration = null;
    }

    protected override void OnFrame()
    {
        double now = Now;
        // Delivery comes first so that the rest check compares with the position that has come of
        // age in this very frame.
        DeliverDelayedPositions(now);
        WatchSwipeRests(now);
        // Each drag moves the deadline on, so this passes only after a pause. Only a drag handler
        // sets the flag, which is why _contract is known to be assigned inside.
        if (_absenceOfPointerMovement && now >= _pointerMovementRestAt - GameClock.c_TimeTolerance)
        {
            _absenceOfPointerMovement = false;
            _contract!.CurrentPointerMovement.Value = Vector2.Zero;
        }

        GlideDynamicAnchor();
    }

    private void BindSwipe(PointerEventsTrigger trigger)
    {
        StopSwipeWatchers();
        _previousDragPosition = Vector2.Zero;
        _lifetimeDisposables.Add(trigger.Drag.Subscribe(this, static (e, input) => input.OnSwipeDrag(e)));
        _lifetimeDisposables.Add(trigger.PointerDown.Subscribe(this, static (e, input) => input.OnSwipePointerDown(e.Position)));
        _lifetimeDisposables.Add(trigger.PointerUp.Subscribe(this, static (e, input) => input.OnSwipePointerUp(e.Position)));
    }

    /// <summary>
    /// Handles each axis on its own: a change of direction restarts that axis, then the travel from
    /// its start point is compared with the threshold. One event can therefore report a horizontal
    /// and a vertical swipe together.
    /// </summary>
    private void OnSwipeDrag(PointerEventData e)
    {
        var position = e.Position;

        // A reversal starts a new gesture from the last known position, the turning point.
        if ((position.X > _previousDragPosition.X && _swipeHorizontalDirection != SwipeDirection.Right)
            || (position.X < _previousDragPosition.X && _swipeHorizontalDirection != SwipeDirection.Left))
        {
            ResetHorizontalSwipe();
        }

        _swipeHorizontalDirection = e.Delta.X > 0f ? SwipeDirection.Right : SwipeDirection.Left;
        if ((position.Y > _previousDragPosition.Y && _swipeVerticalDirection != SwipeDirection.Up)
            || (position.Y < _previousDragPosition.Y && _swipeVerticalDirection != SwipeDirection.Down))
        {
            ResetVerticalSwipe();
        }

        _swipeVerticalDirection = e.Delta.Y > 0f ? SwipeDirection.Up : SwipeDirection.Down;
        _previousDragPosition = position;

        DelayPosition(position);

        // Updated only after the reversal checks, whose resets need the previous position as the
        // turning point. For X going 500, 700, 690, the reset at 690 measures the leftward swipe
        // from 700.
        _currentPointerPosition = position;
        var input = _contract!;
        float width = ScreenWidth;
        // At a width of 1080 and default settings the first swipe needs 0.3 × 1080 = 324 pixels
        // and each later one 0.45 × 1080 = 486. The settings and screen size are read on each
        // drag, so changes apply at once.
        float horizontal = (1f - (_horizontalSwipesCount == 0 ? HorizontalSwipeSensitivity : SecondHorizontalSwipeSensitivity)) * width;
        if (MathF.Abs(position.X - _swipeStartPositionX) >= horizontal - c_PixelTolerance)
        {
            if (position.X > _swipeStartPositionX)
            {
                input.OnSwipeRight.Execute(Unit.Default);
            }
            else
            {
                input.OnSwipeLeft.Execute(Unit.Default);
            }

            // The next swipe is measured from here with the second sensitivity. One event reports
            // at most one swipe per axis however far the pointer jumped, and travel beyond the
            // threshold is not carried over.
            _horizontalSwipesCount++;
            _swipeStartPositionX = position.X;
        }

        // Width is the yardstick here too, so equal sensitivities ask for equal travel on both
        // axes; only a second sensitivity of exactly 0 switches to the height.
        float vertical = _verticalSwipesCount == 0
            ? (1f - VerticalSwipeSensitivity) * width
            : SecondVerticalSwipeSensitivity == 0f ? ScreenHeight : (1f - SecondVerticalSwipeSensitivity) * width;
        if (MathF.Abs(position.Y - _swipeStartPositionY) >= vertical - c_PixelTolerance)
        {
            // A larger Y is higher on the screen.
            if (position.Y > _swipeStartPositionY)
            {
                input.OnSwipeUp.Execute(Unit.Default);
            }
            else
            {
                input.OnSwipeDown.Execute(Unit.Default);
            }

            _verticalSwipesCount++;
            _swipeStartPositionY = position.Y;
        }
    }

    /// <summary>
    /// Both compared positions start at the press, so a rest check finds no travel until a drag
    /// changes one of them.
    /// </summary>
    private void OnSwipePointerDown(Vector2 position)
    {
        _currentPointerPosition = position;
        _pointerPositionTimeAgo = position;
        _horizontalSwipesCount = 0;
        _verticalSwipesCount = 0;
        _swipeStartPositionX = position.X;
        _swipeStartPositionY = position.Y;
        _absenceOfPointerHorizontalMovement = true;
        _absenceOfPointerVerticalMovement = true;
        // Before this moment no drag of this press is old enough to compare with, so a swipe in
        // the first half second cannot be cut short by the rest check.
        _swipeWatchersFrom = Now + PointerPositionTimeAgoTime;
    }

    private void OnSwipePointerUp(Vector2 position)
    {
        _currentPointerPosition = position;
        StopSwipeWatchers();
    }

    /// <summary>
    /// Restarts at _currentPointerPosition, which is the previous event's position when called from
    /// OnSwipeDrag and the latest one when called from WatchSwipeRests. Repeating it while the
    /// pointer rests changes nothing.
    /// </summary>
    private void ResetHorizontalSwipe()
    {
        _horizontalSwipesCount = 0;
        _swipeHorizontalDirection = SwipeDirection.None;
        _swipeStartPositionX = _currentPointerPosition.X;
    }

    private void ResetVerticalSwipe()
    {
        _verticalSwipesCount = 0;
        _swipeVerticalDirection = SwipeDirection.None;
        _swipeStartPositionY = _currentPointerPosition.Y;
    }

    private void StopSwipeWatchers()
    {
        _absenceOfPointerHorizontalMovement = false;
        _absenceOfPointerVerticalMovement = false;
    }

    // From the look-back time after the press on, a pointer that rests restarts its gesture.
    private void WatchSwipeRests(double now)
    {
        // The tolerance lets the check begin on a frame whose time falls short of the deadline
        // only by rounding.
        if (now < _swipeWatchersFrom - GameClock.c_TimeTolerance)
        {
            return;
        }

        // With the default of 100 pixels, a finger that covered 80 in the last half second
        // restarts here, so a slow drag never adds up to a swipe. Exactly 100 does not restart.
        // The distance is in raw screen pixels, not scaled.
        if (_absenceOfPointerHorizontalMovement && MathF.Abs(_currentPointerPosition.X - _pointerPositionTimeAgo.X) < SwipeResetDistance)
        {
            ResetHorizontalSwipe();
        }

        if (_absenceOfPointerVerticalMovement && MathF.Abs(_currentPointerPosition.Y - _pointerPositionTimeAgo.Y) < SwipeResetDistance)
        {
            ResetVerticalSwipe();
        }
    }

    /// <summary>
    /// Appends the position with the time it falls due. The delay is the same for each entry, so
    /// due times follow arrival order while the clock runs forward, and delivery can stop at the
    /// first entry that is not due.
    /// </summary>
    private void DelayPosition(Vector2 position)
    {
        if (_delayedCount == _delayedTimes.Length)
        {
            GrowDelayQueue();
        }

        // The first free slot after the newest entry, wrapped at the end: with head 62, count 3
        // and length 64 it is 65 % 64 = 1. The queue was grown above if full, so no waiting entry
        // is overwritten.
        int tail = (_delayedHead + _delayedCount) % _delayedTimes.Length;
        _delayedTimes[tail] = Now + PointerPositionTimeAgoTime;
        _delayedPositions[tail] = position;
        _delayedCount++;
    }

    private void DeliverDelayedPositions(double now)
    {
        // Several positions can fall due in one frame; the loop consumes them all and the newest
        // of them remains.
        while (_delayedCount > 0 && _delayedTimes[_delayedHead] <= now + GameClock.c_TimeTolerance)
        {
            _pointerPositionTimeAgo = _delayedPositions[_delayedHead];
            _delayedHead = (_delayedHead + 1) % _delayedTimes.Length;
            _delayedCount--;
        }
    }

    /// <summary>
    /// Doubles both arrays and lays the entries out from index 0, oldest first. A plain copy would
    /// not do: wrapped entries are found modulo the length, which changes here.
    /// </summary>
    private void GrowDelayQueue()
    {
        var times = new double[_delayedTimes.Length * 2];
        var positions = new Vector2[times.Length];
        for (int i = 0; i < _delayedCount; i++)
        {
            int from = (_delayedHead + i) % _delayedTimes.Length;
            times[i] = _delayedTimes[from];
            positions[i] = _delayedPositions[from];
        }

        _delayedTimes = times;
        _delayedPositions = positions;
        _delayedHead = 0;
    }

    private void BindHold(PointerEventsTrigger trigger)
    {
        // The press time is taken after the handlers of OnHoldStarted and IsPressed have run;
        // release subtracts it to get the duration.
        _lifetimeDisposables.Add(trigger.PointerDown.Subscribe(this, static (_, input) =>
        {
            input._contract!.OnHoldStarted.Execute(Unit.Default);
            input._contract.IsPressed.Value = true;
            input._holdTime = input.Now;
        }));
        _lifetimeDisposables.Add(trigger.PointerUp.Subscribe(this, static (_, input) =>
        {
            // Executed while IsPressed is still true, so a handler can treat the press as ongoing.
            input._contract!.OnHoldReleased.Execute((float)(input.Now - input._holdTime));
            input._contract.IsPressed.Value = false;
        }));
    }

    private void BindTap(PointerEventsTrigger trigger)
    {
        _lifetimeDisposables.Add(trigger.PointerDown.Subscribe(this, static (e, input) => input.OnTapDown(e.Position)));
        _lifetimeDisposables.Add(trigger.PointerUp.Subscribe(this, static (e, input) => input.OnTapUp(e.Position)));
    }

    /// <summary>
    /// Reports the tap at once and remembers time and place, from which OnTapUp decides whether it
    /// was also a timed tap.
    /// </summary>
    private void OnTapDown(Vector2 position)
    {
        _tapTime = Now;
        _tapPosition = position;
        var input = _contract!;
        input.OnTap.Execute(Unit.Default);
        input.OnTapWithPosition.Execute(position);

        // Halved in whole pixels: on an odd width the middle column is left.
        if (position.X > ScreenWidth / 2)
        {
            input.OnRightTap.Execute(Unit.Default);
        }
        else
        {
            input.OnLeftTap.Execute(Unit.Default);
        }
    }

    private void OnTapUp(Vector2 position)
    {
        // Both limits are inclusive. Only the press and release points are compared, so a path
        // that wanders off and returns in time still counts; the distance is in unscaled screen
        // pixels.
        if (Now - _tapTime <= TimedTapTime + GameClock.c_TimeTolerance && Vector2.Distance(position, _tapPosition) <= TimedTapDistance)
        {
            _contract!.OnTimedTap.Execute(Unit.Default);
        }
    }

    /// <summary>
    /// Computes the scaled distances, then attaches one of two sets of handlers depending on
    /// UsePresetAnchorPosition. Changing that property or moving the preset anchor has no effect
    /// until the next enabling.
    /// </summary>
    private void BindStaticJoystick(PointerEventsTrigger trigger)
    {
        float scale = ScreenScale();
        _sJoystickMin = SJoystickMinInputDistanceFromAnchor * scale;
        _sJoystickMax = SJoystickMaxInputDistanceFromAnchor * scale;
        // A maximum of zero becomes one pixel; with a dead zone of one pixel or more,
        // JoystickOutput then gives full output beyond the dead zone.
        if (_sJoystickMax == 0f)
        {
            _sJoystickMax = 1f;
        }

        var input = _contract!;
        input.StaticJoystickInputActive.Value = false;
        // With a preset anchor the press alone can deflect the stick, so it becomes active on
        // press. Otherwise the anchor is the press point itself, and the stick becomes active only
        // when a drag begins.
        if (UsePresetAnchorPosition)
        {
            var anchor = PresetAnchor ?? throw new InvalidOperationException($"MInput on '{SceneObject.Name}' uses a preset anchor but has none.");
            var position = anchor.Transform.Position;
            _staticAnchor = new Vector2(position.X, position.Y);
            input.StaticJoystickInputStartPoint.Value = _staticAnchor;
            _lifetimeDisposables.Add(trigger.PointerDown.Subscribe(this, static (e, input) =>
            {
                // The output is written before the active flag, so a subscriber to the flag
                // already reads the value for this press.
                input.UpdateStaticJoystick(e.Position);
                input._contract!.StaticJoystickInputActive.Value = true;
            }));
            _lifetimeDisposables.Add(trigger.PointerUp.Subscribe(this, static (_, input) => input._contract!.StaticJoystickInputActive.Value = false));
        }
        else
        {
            _lifetimeDisposables.Add(trigger.PointerDown.Subscribe(this, static (e, input) =>
            {
                input._staticAnchor = e.Position;
                input._contract!.StaticJoystickInputStartPoint.Value = e.Position;
            }));
            _lifetimeDisposables.Add(trigger.BeginDrag.Subscribe(this, static (_, input) => input._contract!.StaticJoystickInputActive.Value = true));
            _lifetimeDisposables.Add(trigger.EndDrag.Subscribe(this, static (_, input) => input._contract!.StaticJoystickInputActive.Value = false));
        }

        _lifetimeDisposables.Add(trigger.Drag.Subscribe(this, static (e, input) => input.UpdateStaticJoystick(e.Position)));
    }

    private void UpdateStaticJoystick(Vector2 position)
    {
        // Locking precedes the distance test, so travel along a locked axis cannot leave the dead
        // zone.
        var locked = LockAxes(position, _staticAnchor, SJoysticActiveAxes);
        _contract!.CurrentStaticJoystickInput.Value = JoystickOutput(_staticAnchor, locked, _sJoystickMin, _sJoystickMax);
    }

    private void BindPointerMovement(PointerEventsTrigger trigger)
    {
        _absenceOfPointerMovement = false;
        _lifetimeDisposables.Add(trigger.PointerDown.Subscribe(this, static (e, input) => input._movementPreviousPosition = e.Position));
        _lifetimeDisposables.Add(trigger.Drag.Subscribe(this, static (e, input) =>
        {
            // The difference must be taken before the stored position is overwritten. Without the
            // press handler above, the first drag would measure from the end of the previous
            // gesture.
            input._contract!.CurrentPointerMovement.Value = e.Position - input._movementPreviousPosition;
            input._movementPreviousPosition = e.Position;
            input._absenceOfPointerMovement = true;
            input._pointerMovementRestAt = input.Now + c_PointerMovementRestTime;
        }));
        _lifetimeDisposables.Add(trigger.PointerUp.Subscribe(this, static (_, input) =>
        {
            // Cleared so that OnFrame does not publish a rest for a gesture that has already
            // ended.
            input._absenceOfPointerMovement = false;
            input._contract!.CurrentPointerMovement.Value = Vector2.Zero;
        }));
    }

    /// <summary>
    /// Scales the distances and the glide step once, then attaches the handlers. The press only
    /// places the anchor; the stick counts as active from the start of a drag to its end.
    /// </summary>
    private void BindDynamicJoystick(PointerEventsTrigger trigger)
    {
        float scale = ScreenScale();
        _anchorMaxDistance = AnchorPointMaxDistance * scale;
        _dJoystickMin = DJoystickMinInputDistanceFromAnchor * scale;
        _anchorVelocity = AnchorPointVelocity * scale;
        _dJoystickMax = DJoystickMaxInputDistanceFromAnchor * scale;
        if (_dJoystickMax == 0f)
        {
            _dJoystickMax = 1f;
        }

        _contract!.DynamicJoystickInputActive.Value = false;
        _lifetimeDisposables.Add(trigger.PointerDown.Subscribe(this, static (e, input) =>
        {
            input._dynamicAnchor = e.Position;
            input._dynamicLastPosition = e.Position;
            input._contract!.DynamicJoystickInputStartPoint.Value = e.Position;
        }));
        _lifetimeDisposables.Add(trigger.Drag.Subscribe(this, static (e, input) => input.UpdateDynamicJoystick(e.Position)));
        _lifetimeDisposables.Add(trigger.BeginDrag.Subscribe(this, static (_, input) => input._contract!.DynamicJoystickInputActive.Value = true));
        _lifetimeDisposables.Add(trigger.EndDrag.Subscribe(this, static (_, input) =>
        {
            // The output is zeroed before the flag drops, so whoever reacts to the flag finds the
            // stick centred.
            input._contract!.CurrentDynamicJoystickInput.Value = Vector2.Zero;
            input._contract.DynamicJoystickInputActive.Value = false;
        }));
    }

    /// <summary>
    /// Locks the axes, pulls the anchor along if smoothing is off, then publishes anchor and
    /// output. With smoothing on, the anchor moves only in GlideDynamicAnchor.
    /// </summary>
    private void UpdateDynamicJoystick(Vector2 pointer)
    {
        var position = LockAxes(pointer, _dynamicAnchor, DJoysticActiveAxes);
        _dynamicLastPosition = position;
        if (!UseSmoothAnchorMovement && Vector2.Distance(_dynamicAnchor, position) > _anchorMaxDistance)
        {
            // The anchor lands on the line to the finger at half the permitted lag: with a maximum
            // of 180 and a finger 200 away, it ends 90 away.
            _dynamicAnchor = position + (Vector2.Normalize(_dynamicAnchor - position) * (_anchorMaxDistance * 0.5f));
        }

        var input = _contract!;
        // The test uses the anchor after any jump. Inside the dead zone the output is zero, but
        // the start point is still published.
        if (Vector2.Distance(_dynamicAnchor, position) < _dJoystickMin)
        {
            input.DynamicJoystickInputStartPoint.Value = _dynamicAnchor;
            input.CurrentDynamicJoystickInput.Value = Vector2.Zero;
            return;
        }

        var output = JoystickOutput(_dynamicAnchor, position, _dJoystickMin, _dJoystickMax);
        input.DynamicJoystickInputStartPoint.Value = _dynamicAnchor;
        input.CurrentDynamicJoystickInput.Value = output;
    }

    /// <summary>
    /// Runs each frame while the stick is active, so the anchor keeps following a finger that has
    /// stopped. It publishes only the new start point; the output is recomputed at the next drag.
    /// </summary>
    private void GlideDynamicAnchor()
    {
        var input = _contract;
        if (!UseSmoothAnchorMovement || input == null || !input.DynamicJoystickInputActive.Value)
        {
            return;
        }

        var toFinger = _dynamicLastPosition - _dynamicAnchor;
        float distance = toFinger.Length();
        if (distance > _anchorMaxDistance)
        {
            // Moves one step along the line to the finger, never past it. With a limit of 180 and
            // a step of 7, a distance of 200 shrinks to 193, 186 and 179, where the glide stops.
            _dynamicAnchor += toFinger * (MathF.Min(_anchorVelocity, distance) / distance);
            input.DynamicJoystickInputStartPoint.Value = _dynamicAnchor;
        }
    }

    private void BindDragEvents(PointerEventsTrigger trigger)
    {
        _lifetimeDisposables.Add(trigger.BeginDrag.Subscribe(this, static (e, input) => input._contract!.OnDragBegin.Execute(e.Position)));
        _lifetimeDisposables.Add(trigger.Drag.Subscribe(this, static (e, input) => input._contract!.OnDrag.Execute(e.Position)));
        _lifetimeDisposables.Add(trigger.EndDrag.Subscribe(this, static (e, input) => input._contract!.OnDragEnd.Execute(e.Position)));
    }

    /// <summary>
    /// The ratio of pixel counts, not of side lengths: 960 × 540 gives 0.25, turning a dead zone of
    /// 10 into 2.5 pixels. The cast makes the product a float, so it cannot overflow an int.
    /// </summary>
    private float ScreenScale() => ScreenWidth * (float)ScreenHeight / c_ReferencePixelCount;

    private static Vector2 LockAxes(Vector2 position, Vector2 anchor, ActiveAxes axes) => axes switch
    {
        ActiveAxes.OnlyX => new Vector2(position.X, anchor.Y),
        ActiveAxes.OnlyY => new Vector2(anchor.X, position.Y),
        _ => position,
    };

    /// <summary>The unit direction from the anchor, scaled from 0 at the dead zone to 1 at the maximum.</summary>
    private static Vector2 JoystickOutput(Vector2 anchor, Vector2 position, float minimum, float maximum)
    {
        var offset = position - anchor;
        float distance = offset.Length();
        // The zero test matters when the dead zone is 0: without it, a pointer exactly on the
        // anchor would divide by zero below.
        if (distance < minimum || distance == 0f)
        {
            return Vector2.Zero;
        }

        // A maximum at or inside the dead zone gives full output past it instead of dividing by zero.
        float range = maximum - minimum;
        // With a dead zone of 10 and a maximum of 150, a distance of 80 gives 70 / 140 = 0.5; at
        // 150 and beyond the clamp holds it at 1.
        float amount = range > 0f ? Math.Clamp((distance - minimum) / range, 0f, 1f) : 1f;
        return offset / distance * amount;
    }
}
