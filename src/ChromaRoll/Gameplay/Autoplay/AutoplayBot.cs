using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Engine.Input;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Physics;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Engine.Splines;
using ChromaRoll.Engine.Timing;
using ChromaRoll.Gameplay.Buildings;
using ChromaRoll.Gameplay.Components;
using ChromaRoll.Gameplay.Configuration;
using ChromaRoll.Gameplay.Trees;
using ChromaRoll.Managers.Config;
using ChromaRoll.Managers;

namespace ChromaRoll.Gameplay.Autoplay;

/// <summary>
/// Plays the running level through the pointer, as a player's finger would: in the scale stage it
/// holds the screen and drags sideways towards collectables of the ball's colour, away from other
/// colours, trees and holes; in the speed stage it taps quickly; in the destruction stage it drags
/// the free ball towards the nearest building. Its pointer events go through the engine's input,
/// so the game sees nothing it would not see from a real touch screen. It reads the level from
/// <see cref="CGame.CurrentLevel"/> and the drag gain from <see cref="CConfig"/>; without them it
/// keeps its finger up. Deterministic: the same level and frames give the same input.
/// </summary>
/// <remarks>
/// Its limits are its <see cref="Profile"/>'s: it acts on what it saw the profile's reaction time
/// ago (the stage, the ball's place, size, colour and speed), steering on from there by the drags it
/// has made since, as a finger that knows where it has moved; it taps at the profile's rate, each
/// interval drawn within the profile's jitter and never shorter than the profile allows; its finger
/// drags no faster than the profile's drag speed.
/// </remarks>
public sealed class AutoplayBot : Behaviour
{
    /// <summary>The pointer the bot touches with; above the mouse's id, like a first finger.</summary>
    public const int c_PointerId = 1;

    private const float c_Horizon = 20f;
    private const float c_SliceLength = 0.5f;
    private const int c_Slices = 42;
    private const int c_Lanes = 31;
    private const int c_LookSlices = 2;
    private const float c_Fatal = 1000f;
    private const float c_CollectableHalfSize = 0.3f;
    private const float c_ReachMargin = 0.12f;
    private const float c_DragThresholdPixels = 14f;
    private const float c_EdgeFraction = 0.08f;
    private const float c_ReferenceAspect = 0.5625f;

    // What the bot saw in recent frames, oldest first from _perceptStart: room for several seconds of frames.
    private const int c_PerceptRoom = 1024;

    private readonly SyntheticInput _input = new();
    private readonly List<CourseItem> _course = new();
    private readonly List<CColorCollectable> _collectables = new();
    private readonly List<CColorTransformer> _gates = new();
    private readonly List<CTree> _trees = new();
    private readonly List<BoxCollider> _boxes = new();
    private readonly List<CBuilding> _buildings = new();
    private readonly float[] _costs = new float[c_Slices * c_Lanes];
    private readonly Percept[] _percepts = new Percept[c_PerceptRoom];

    private CLevel? _level;
    private bool _pressed;
    private bool _dragging;
    private Vector2 _pointer;
    private double _nextTapAt;
    private double _lastTapAt = double.NegativeInfinity;
    private float _aimDirection = 1f;
    private AutoplayProfile _profile = AutoplayProfile.Fast;
    private Random _jitter = new(AutoplayProfile.Fast.Seed);
    private int _perceptStart;
    private int _perceptCount;

    // Offset the finger has moved the ball by since the level began, as the bot itself reckons it.
    private float _dragged;

    /// <summary>The limits the bot plays within; the same planner serves every profile. Set it before a level starts.</summary>
    public AutoplayProfile Profile
    {
        get => _profile;
        set => _profile = (value ?? throw new ArgumentNullException(nameof(value))).Validated();
    }

    /// <summary>Sideways speed, in metres of offset a second, at which the finger moves the ball at most on this screen.</summary>
    public float LateralSpeed { get; private set; }

    /// <summary>The offset the bot steers to in the scale stage, once it has chosen.</summary>
    public float TargetOffset { get; private set; }

    /// <summary>While false the bot keeps its finger up (lifting it first), so it can wait through screens without leaving a press behind.</summary>
    public bool Playing { get; set; } = true;

    /// <summary>Taps given so far, over every level.</summary>
    public int Taps { get; private set; }

    protected override void OnEnabled() => SceneObject.Runtime.Input.AddBackend(_input);

    protected override void OnDisabled()
    {
        SceneObject.Runtime.Input.RemoveBackend(_input);
        _pressed = false;
        _dragging = false;
        _level = null;
    }

    protected override void OnFrame()
    {
        var game = App.Common.Resolve<CGame>();
        var config = App.Common.Resolve<CConfig>();
        var level = game?.CurrentLevel.Value;
        if (!Playing || game == null || config?.CoreConfig.Value == null || level is not { IsAlive: true } || level.Player is not { IsAlive: true } ball)
        {
            Release();
            return;
        }

        if (!ReferenceEquals(level, _level))
        {
            Survey(level);
            StartLevel();
        }

        var follower = ball.SplineFollower;
        if (follower == null || ball.Model == null)
        {
            Release();
            return;
        }

        var tuning = config.Core.PlayerConfig;
        LateralSpeed = _profile.DragSpeed * tuning.SideSpeed * (c_ReferenceAspect / Aspect());
        double now = SceneObject.Runtime.Clock.Time;
        Perceive(now, game.CurrentStage, ball, follower);

        // Nothing is acted on before it has been seen for the reaction time.
        if (!TrySeen(now, out var seen))
        {
            Release();
            return;
        }

        if (seen.Burst)
        {
            // The ball has burst: the finger comes off.
            Release();
            return;
        }

        switch (seen.Stage)
        {
            case GameStage.Scale:
                Steer(seen, tuning);
                break;
            case GameStage.Speed:
                TapForSpeed(now);
                break;
            case GameStage.Destruction:
                AimAtBuilding(seen);
                break;
        }
    }

    /// <summary>A new level: nothing seen of it yet, and the tap intervals drawn afresh from the profile's seed.</summary>
    private void StartLevel()
    {
        _perceptStart = 0;
        _perceptCount = 0;
        _dragged = 0f;
        _jitter = new Random(_profile.Seed);
        _lastTapAt = double.NegativeInfinity;
        _nextTapAt = 0;
    }

    /// <summary>Notes what the bot sees in this frame.</summary>
    private void Perceive(double now, GameStage stage, CPlayer ball, SplineFollower follower)
    {
        var body = ball.Body;
        var percept = new Percept(
            now,
            stage,
            follower.Distance,
            follower.MotionOffset.X,
            follower.FollowSpeed,
            0.5f * ball.Transform.LocalScale.X,
            ball.Transform.LocalScale.Y,
            ball.CurrentColorCode,
            ball.ColorCollected.Value,
            body?.Position ?? ball.Transform.Position,
            body?.Velocity ?? Vector3.Zero,
            !ball.Model!.SceneObject.ActiveSelf,
            _dragged);
        if (_perceptCount == c_PerceptRoom)
        {
            _perceptStart = (_perceptStart + 1) % c_PerceptRoom;
            _perceptCount--;
        }

        _percepts[(_perceptStart + _perceptCount) % c_PerceptRoom] = percept;
        _perceptCount++;
    }

    /// <summary>The latest of what was seen at least the reaction time ago, forgetting what came before it.</summary>
    private bool TrySeen(double now, out Percept seen)
    {
        double seenBy = now - _profile.ReactionTime + GameClock.c_TimeTolerance;
        int found = -1;
        for (int i = 0; i < _perceptCount; i++)
        {
            if (_percepts[(_perceptStart + i) % c_PerceptRoom].Time > seenBy)
            {
                break;
            }

            found = i;
        }

        if (found < 0)
        {
            seen = default;
            return false;
        }

        _perceptStart = (_perceptStart + found) % c_PerceptRoom;
        _perceptCount -= found;
        seen = _percepts[_perceptStart];
        return true;
    }

    private float Aspect()
    {
        var screen = SceneObject.Runtime.Screen;
        return Camera.Main is { IsAlive: true } camera ? camera.Aspect : screen.Width / (float)screen.Height;
    }

    /// <summary>Lists what lies along the level's track, by distance along it.</summary>
    private void Survey(CLevel level)
    {
        _level = level;
        _course.Clear();
        _buildings.Clear();
        var spline = level.Spline?.SplinePath;
        if (spline == null)
        {
            return;
        }

        var root = level.SceneObject;
        root.GetComponentsInChildren(_collectables);
        foreach (var item in _collectables)
        {
            Add(spline, CourseItemKind.Collectable, item.SceneObject, c_CollectableHalfSize, c_CollectableHalfSize, item.ColorCode, 0f);
        }

        root.GetComponentsInChildren(_gates);
        foreach (var gate in _gates)
        {
            Add(spline, CourseItemKind.Gate, gate.SceneObject, float.MaxValue, 0.2f, gate.ColorCode, 0f);
        }

        root.GetComponentsInChildren(_trees);
        foreach (var tree in _trees)
        {
            var size = tree.SceneObject.GetComponent<BoxCollider>()?.Size ?? new Vector3(1.2f);
            Add(spline, CourseItemKind.Tree, tree.SceneObject, size.X / 2f, size.Z / 2f, default, tree.ShrinkAmount);
        }

        root.GetComponentsInChildren(_boxes);
        foreach (var box in _boxes)
        {
            var owner = box.SceneObject;
            if (box.IsTrigger && owner.Name.Contains(TriggerMarkers.c_DeathZone, StringComparison.Ordinal))
            {
                Add(spline, CourseItemKind.DeathZone, owner, box.Size.X / 2f, box.Size.Z / 2f, default, 0f);
            }
        }

        root.GetComponentsInChildren(_buildings);
        _collectables.Clear();
        _gates.Clear();
        _trees.Clear();
        _boxes.Clear();
        _course.Sort(static (a, b) => a.At.CompareTo(b.At));
    }

    private void Add(Spline spline, CourseItemKind kind, SceneObject owner, float halfWidth, float halfLength, ColorCode color, float shrink)
    {
        if (!owner.ActiveInHierarchy)
        {
            return;
        }

        var position = owner.Transform.Position;
        float at = spline.GetNearestDistance(position);
        var sample = spline.Evaluate(at);
        var away = position - sample.Position;

        // Death zones of the end area lie off the track, below it.
        if (MathF.Abs(Vector3.Dot(away, sample.Up)) > 2f || at >= spline.Length - 0.01f)
        {
            return;
        }

        _course.Add(new CourseItem(kind, at, Vector3.Dot(away, sample.Right), halfWidth, halfLength, color, shrink, owner));
    }

    private void Steer(in Percept seen, PlayerConfig tuning)
    {
        float limit = tuning.MaxXSplineOffset;

        // Where the ball is now, as far as the finger knows: where it was seen, moved on by the drags made since.
        float x = Math.Clamp(seen.OffsetX + (_dragged - seen.Dragged), -limit, limit);
        TargetOffset = Plan(seen, limit);
        float dt = SceneObject.Runtime.Clock.DeltaTime;
        float step = Math.Clamp(TargetOffset - x, -LateralSpeed * dt, LateralSpeed * dt);
        var screen = SceneObject.Runtime.Screen;
        float pixelsPerMetre = screen.Width / (tuning.SideSpeed * (c_ReferenceAspect / Aspect()));
        if (Drag(step * pixelsPerMetre, screen.Width, screen.Height))
        {
            _dragged += step;
        }
    }

    /// <summary>
    /// The cheapest way through what lies ahead, found over a grid of slices along the track and
    /// offsets across it, where the ball moves from one slice to the next no further sideways than
    /// the finger can take it. Holes, trees and wrong colours cost over every slice the ball would
    /// touch them in; own colours pay once. Planned from what the bot saw, it returns the offset the
    /// best path holds a metre past where the ball has got to since.
    /// </summary>
    private float Plan(in Percept seen, float limit)
    {
        float distance = seen.Distance;
        float x = seen.OffsetX;
        float speed = MathF.Max(1f, seen.Speed);
        float radius = seen.Radius;
        float scale = seen.ScaleY;
        int lanes = c_Lanes;
        float laneStep = 2f * limit / (lanes - 1);
        int reach = Math.Max(1, (int)MathF.Floor(LateralSpeed * 0.85f * c_SliceLength / speed / laneStep));
        int look = Math.Min(c_Slices - 1, c_LookSlices + (int)MathF.Round(speed * _profile.ReactionTime / c_SliceLength));
        Array.Clear(_costs);
        var color = seen.Color;
        int collected = seen.Collected;
        foreach (var item in _course)
        {
            // A hole takes the ball only once its centre is over it, so the ball keeps its centre half a
            // slice clear of the edge; everything else takes it at the first touch.
            float touch = item.Kind == CourseItemKind.DeathZone ? c_SliceLength / 2f : radius;
            float ahead = item.At - distance;
            float extent = touch + item.HalfLength;
            // What the ball takes up disappears at once; the plan goes by what was seen, so it keeps
            // what lay there until the ball is past it.
            if (ahead < -extent)
            {
                continue;
            }

            if (ahead - extent > c_Horizon)
            {
                break;
            }

            float cost = item.Kind switch
            {
                CourseItemKind.Collectable when item.Color == color => -1f,
                CourseItemKind.Collectable => collected <= 0 ? c_Fatal : 4f,
                CourseItemKind.Tree => scale - item.Shrink < 1.05f ? c_Fatal : 6f,
                CourseItemKind.DeathZone => c_Fatal,
                _ => 0f,
            };
            if (item.Kind == CourseItemKind.Gate)
            {
                color = item.Color;
                continue;
            }

            // A reward counts once, where the ball meets its middle; a hazard over all of its length.
            int first = cost < 0f ? Slice(ahead) : Slice(ahead - extent);
            int last = cost < 0f ? first : Slice(ahead + extent);
            float reachAcross = touch + item.HalfWidth + c_ReachMargin;
            for (int lane = 0; lane < lanes; lane++)
            {
                float offset = -limit + (lane * laneStep);
                if (MathF.Abs(offset - item.Offset) < reachAcross)
                {
                    for (int k = first; k <= last; k++)
                    {
                        _costs[(k * lanes) + lane] += cost;
                    }
                }
            }
        }

        // Backwards: the best cost from each slice and lane to the horizon.
        for (int k = c_Slices - 2; k >= 0; k--)
        {
            for (int lane = 0; lane < lanes; lane++)
            {
                float best = float.MaxValue;
                for (int next = Math.Max(0, lane - reach); next <= Math.Min(lanes - 1, lane + reach); next++)
                {
                    float value = _costs[((k + 1) * lanes) + next] + (0.01f * Math.Abs(next - lane));
                    if (value < best)
                    {
                        best = value;
                    }
                }

                _costs[(k * lanes) + lane] += best;
            }
        }

        // Forwards from where the ball was seen, past where it has got to since and two slices on.
        int at = Math.Clamp((int)MathF.Round((x + limit) / laneStep), 0, lanes - 1);
        for (int k = 1; k <= look; k++)
        {
            int chosen = at;
            float best = float.MaxValue;
            for (int next = Math.Max(0, at - reach); next <= Math.Min(lanes - 1, at + reach); next++)
            {
                float value = _costs[(k * lanes) + next] + (0.01f * Math.Abs(next - at));
                if (value < best - 1e-5f)
                {
                    best = value;
                    chosen = next;
                }
            }

            at = chosen;
        }

        return -limit + (at * laneStep);
    }

    private static int Slice(float ahead) => Math.Clamp((int)MathF.Round(ahead / c_SliceLength), 0, c_Slices - 1);

    /// <summary>
    /// One tap when its time has come. Each interval is the mean one strayed by up to the jitter
    /// either way and is counted from when the last tap was due, so late frames do not slow the
    /// pace; it is never shorter than the profile's shortest interval from the last tap given.
    /// </summary>
    private void TapForSpeed(double now)
    {
        if (_pressed)
        {
            Release();
            _nextTapAt = Math.Max(now, _lastTapAt + _profile.MinTapInterval);
            return;
        }

        if (now + GameClock.c_TimeTolerance < _nextTapAt)
        {
            return;
        }

        var screen = SceneObject.Runtime.Screen;
        var at = new Vector2(screen.Width * 0.5f, screen.Height * 0.35f);
        _input.PointerDown(c_PointerId, at).PointerUp(c_PointerId, at);
        Taps++;
        double interval = (1.0 + (_profile.TapJitter * ((2.0 * _jitter.NextDouble()) - 1.0))) / _profile.TapRate;

        // A tap far behind its time, the first of the stage, starts the count afresh.
        double due = now - _nextTapAt > 1.0 / _profile.TapRate ? now : _nextTapAt;
        _nextTapAt = Math.Max(due + interval, now + _profile.MinTapInterval);
        _lastTapAt = now;
    }

    private void AimAtBuilding(in Percept seen)
    {
        if (_buildings.Count == 0)
        {
            Release();
            return;
        }

        var right = Camera.Main is { IsAlive: true } camera ? camera.Transform.Right : Vector3.UnitX;
        var position = seen.BodyPosition;
        CBuilding? nearest = null;
        float nearestDistance = float.MaxValue;
        foreach (var building in _buildings)
        {
            if (building.IsAlive)
            {
                float d = Vector3.DistanceSquared(building.Transform.Position, position);
                if (d < nearestDistance)
                {
                    nearestDistance = d;
                    nearest = building;
                }
            }
        }

        if (nearest == null)
        {
            Release();
            return;
        }

        float error = Vector3.Dot(nearest.Transform.Position - position, right);
        float wanted = Math.Clamp(error * 2f, -3f, 3f);
        float lateral = Vector3.Dot(seen.BodyVelocity, right);
        var screen = SceneObject.Runtime.Screen;
        if (MathF.Abs(wanted - lateral) < 0.25f)
        {
            // On course: the finger rests, which pushes nothing.
            Drag(0f, screen.Width, screen.Height);
            return;
        }

        _aimDirection = wanted > lateral ? 1f : -1f;
        Drag(_aimDirection * 6f, screen.Width, screen.Height);
    }

    /// <summary>
    /// Keeps the finger down and moves it <paramref name="dx"/> pixels sideways; lifts and presses
    /// again before it leaves the screen. True when this frame's move was the one asked for.
    /// </summary>
    private bool Drag(float dx, int width, int height)
    {
        if (!_pressed)
        {
            _pointer = new Vector2(width * 0.5f, height * 0.3f);
            _input.PointerDown(c_PointerId, _pointer);
            _pressed = true;
            _dragging = false;
            return false;
        }

        if (!_dragging)
        {
            // A press becomes a drag only past the event system's threshold; the bot moves through it
            // in the direction it wants to go, and the game measures the drag from there.
            float sign = dx < 0f ? -1f : 1f;
            _pointer.X += sign * c_DragThresholdPixels;
            _input.PointerMove(c_PointerId, _pointer);
            _dragging = true;
            return false;
        }

        if (dx == 0f)
        {
            return true;
        }

        float next = _pointer.X + dx;
        if (next < width * c_EdgeFraction || next > width * (1f - c_EdgeFraction))
        {
            Release();
            return false;
        }

        _pointer.X = next;
        _input.PointerMove(c_PointerId, _pointer);
        return true;
    }

    private void Release()
    {
        if (_pressed)
        {
            _input.PointerUp(c_PointerId, _pointer);
            _pressed = false;
            _dragging = false;
        }
    }
}
