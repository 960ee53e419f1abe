using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.Rendering;

/// <summary>
/// CPU particles drawn as camera-facing squares: bursts and a steady rate, a start lifetime,
/// speed, size and colour (each a range drawn from the runtime's random generator), size and
/// colour over the lifetime, gravity, and a sphere or cone shape. Simulated in the frame phase in a
/// fixed-capacity buffer, so a running system allocates nothing.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private const float c_Gravity = 9.81f;

    private static readonly List<ParticleSystem> s_family = new();
    private static readonly List<ParticleSystem> s_aliveScan = new();

    private readonly List<ParticleBurst> _bursts = new();
    private const int c_FirstBufferSize = 16;

    // A steady emitter gets the whole cap when enabled, so it never grows while it runs; a burst-only
    // effect gets room for what its bursts can keep alive at once (see BurstRoom), so forty particles do not
    // take the cap's thousand and replaying it in play allocates nothing. Only particles beyond that
    // (Emit calls, bursts added later) grow the buffer.
    private Particle[] _particles = [];
    private int _maxParticles = 1000;
    private int _count;
    private float _time;
    private float _emitAccumulator;
    private float _duration = 5f;
    private bool _playing;
    private bool _emitting;

    /// <summary>The material the particles are drawn with (its colour multiplies theirs); null draws plain squares.</summary>
    public Material? Material { get; set; }

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration
    {
        get => _duration;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A particle system's duration is above zero.");
            }

            _duration = value;
        }
    }

    /// <summary>Starts a new cycle when one ends; otherwise emission ends after one cycle.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Plays when the component is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public FloatRange StartLifetime { get; set; } = 5f;

    public FloatRange StartSpeed { get; set; } = 5f;

    public FloatRange StartSize { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Size at the end of a particle's life as a share of its start size; it changes linearly.</summary>
    public float EndSizeScale { get; set; } = 1f;

    /// <summary>Colour multiplier at birth; blends linearly to <see cref="EndColorOverLifetime"/>.</summary>
    public Color StartColorOverLifetime { get; set; } = Color.White;

    public Color EndColorOverLifetime { get; set; } = Color.White;

    /// <summary>Multiples of 9.81 m/s² pulling particles down the world's -Y axis.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Particles a second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Cone opening in degrees between the axis and the outermost direction.</summary>
    public float ShapeAngle { get; set; } = 25f;

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>Multiplies the game time that the system advances by.</summary>
    public float SimulationSpeed { get; set; } = 1f;

    /// <summary>The bursts of each cycle.</summary>
    public IList<ParticleBurst> Bursts => _bursts;

    /// <summary>Most particles alive at once; further emission is dropped. Lowering it drops the newest particles over it.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _maxParticles = value;
            if (_particles.Length > value)
            {
                Array.Resize(ref _particles, value);
                _count = Math.Min(_count, value);
            }
        }
    }

    /// <summary>From <see cref="Play"/> until <see cref="Stop"/>, or until a non-looping cycle has ended and its particles died.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _playing && _emitting;

    public bool IsStopped => !_playing && _count == 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => _time;

    /// <summary>The live particles, in simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Simulation space to world: identity for world-space systems.</summary>
    public Matrix4x4 ParticlesToWorldMatrix =>
        SimulationSpace == ParticleSimulationSpace.Local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;

    /// <summary>What particle sizes are multiplied by when drawn: the object's scale for local systems.</summary>
    public float SizeScale => SimulationSpace == ParticleSimulationSpace.Local ? Transform.LossyScale.X : 1f;

    /// <summary>Starts a cycle (a playing system keeps playing), and those of the systems below when asked.</summary>
    public void Play(bool withChildren = true) => ForFamily(withChildren, static s => s.PlaySelf());

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        if (behavior == ParticleStopBehavior.StopEmittingAndClear)
        {
            ForFamily(withChildren, static s => s.StopSelf(true));
        }
        else
        {
            ForFamily(withChildren, static s => s.StopSelf(false));
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true) => ForFamily(withChildren, static s => s._count = 0);

    /// <summary>
    /// True once nothing is left to show: not playing and no live particles, here and (when asked)
    /// in every system below. A finished effect can go back to its pool.
    /// </summary>
    public bool HasFinished(bool withChildren = true)
    {
        if (_playing || _count > 0)
        {
            return false;
        }

        if (!withChildren)
        {
            return true;
        }

        s_aliveScan.Clear();
        SceneObject.GetComponentsInChildren(s_aliveScan);
        bool finished = true;
        foreach (var system in s_aliveScan)
        {
            finished &= !system._playing && system._count == 0;
        }

        s_aliveScan.Clear();
        return finished;
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var random = SceneObject.Runtime.Random;
        for (int i = 0; i < count && _count < _maxParticles; i++)
        {
            EmitOne(random);
        }
    }

    /// <summary>Advances the system by <paramref name="deltaTime"/> seconds: emission, then motion and ageing.</summary>
    public void Simulate(float deltaTime)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(deltaTime);
        if (deltaTime == 0f)
        {
            return;
        }

        if (_playing && _emitting)
        {
            RunEmission(deltaTime);
        }

        StepParticles(deltaTime);
        if (_playing && !_emitting && _count == 0)
        {
            _playing = false;
        }
    }

    protected internal override void OnEnabled()
    {
        SceneObject.Runtime.Rendering.Add(this);
        // The room is made while the object is set up, not at its first particles in play.
        int room = EmissionRate > 0f ? _maxParticles : BurstRoom();
        if (_particles.Length < room)
        {
            Array.Resize(ref _particles, room);
        }

        if (PlayOnAwake)
        {
            PlaySelf();
        }
    }

    protected internal override void OnDisabled()
    {
        SceneObject.Runtime.Rendering.Remove(this);
        StopSelf(true);
    }

    /// <summary>Frame phase: advances by the frame's scaled time.</summary>
    protected internal override void OnFrame() => Simulate(SceneObject.Runtime.Clock.FrameDeltaTime * SimulationSpeed);

    private void PlaySelf()
    {
        if (_playing && _emitting)
        {
            return;
        }

        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitAccumulator = 0f;
    }

    private void StopSelf(bool clear)
    {
        _playing = false;
        _emitting = false;
        if (clear)
        {
            _count = 0;
        }
    }

    private void RunEmission(float deltaTime)
    {
        var random = SceneObject.Runtime.Random;
        float remaining = deltaTime;
        while (remaining > 0f && _emitting)
        {
            // Each burst fires in the step whose cycle interval [from, to) holds its time; the
            // step that ends a cycle also takes bursts at or after its end.
            float step = Math.Min(remaining, _duration - _time);
            float from = _time;
            float to = _time + step;
            bool cycleEnds = to >= _duration - 1e-6f;
            foreach (var burst in _bursts)
            {
                if (burst.Time >= from && (burst.Time < to || cycleEnds))
                {
                    Emit(Math.Max(0, burst.Count), random);
                }
            }

            _emitAccumulator += EmissionRate * step;
            int steady = (int)_emitAccumulator;
            _emitAccumulator -= steady;
            Emit(steady, random);

            remaining -= step;
            _time = to;
            if (cycleEnds)
            {
                if (Looping)
                {
                    _time = 0f;
                }
                else
                {
                    _time = _duration;
                    _emitting = false;
                }
            }
        }
    }

    private void Emit(int count, Random random)
    {
        for (int i = 0; i < count && _count < _maxParticles; i++)
        {
            EmitOne(random);
        }
    }

    private void EmitOne(Random random)
    {
        Vector3 position;
        Vector3 direction;
        if (Shape == ParticleShape.Sphere)
        {
            direction = RandomUnitVector(random);
            position = direction * ShapeRadius * MathF.Cbrt(random.NextSingle());
        }
        else
        {
            float angle = random.NextSingle() * 2f * MathF.PI;
            float radial = MathF.Sqrt(random.NextSingle());
            var outward = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
            position = outward * radial * ShapeRadius;
            float spread = ShapeAngle * MathF.PI / 180f * (ShapeRadius > 0f ? radial : random.NextSingle());
            direction = (Vector3.UnitZ * MathF.Cos(spread)) + (outward * MathF.Sin(spread));
        }

        float speed = StartSpeed.Sample(random);
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            position = Transform.TransformPoint(position);
            direction = Transform.TransformDirection(direction);
        }

        float size = StartSize.Sample(random);
        if (_count == _particles.Length)
        {
            int room = EmissionRate > 0f ? _maxParticles : Math.Min(_maxParticles, Math.Max(c_FirstBufferSize, _particles.Length * 2));
            Array.Resize(ref _particles, room);
        }

        ref var p = ref _particles[_count++];
        p.Position = position;
        p.Velocity = direction * speed;
        p.StartSize = size;
        p.Size = size;
        p.StartColor = StartColor;
        p.Color = StartColor * StartColorOverLifetime;
        p.Lifetime = Math.Max(1e-4f, StartLifetime.Sample(random));
        p.Age = 0f;
    }

    private void StepParticles(float deltaTime)
    {
        var gravity = new Vector3(0f, -c_Gravity * GravityModifier, 0f);
        if (SimulationSpace == ParticleSimulationSpace.Local && GravityModifier != 0f)
        {
            gravity = Transform.InverseTransformDirection(gravity);
        }

        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity += gravity * deltaTime;
            p.Position += p.Velocity * deltaTime;
            float t = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f + ((EndSizeScale - 1f) * t));
            p.Color = p.StartColor * Color.Lerp(StartColorOverLifetime, EndColorOverLifetime, t);
            i++;
        }
    }

    /// <summary>
    /// The most particles the bursts alone can keep alive, capped by <see cref="MaxParticles"/>: one cycle's
    /// bursts times the cycles a particle can outlive. A cycle lasts at least <see cref="Duration"/> even
    /// when replayed the moment it ends, so a particle of the longest lifetime sees at most
    /// ceil(lifetime / duration) + 1 cycles' bursts.
    /// </summary>
    private int BurstRoom()
    {
        long perCycle = 0;
        foreach (var burst in _bursts)
        {
            perCycle += Math.Max(0, burst.Count);
        }

        if (perCycle == 0)
        {
            return 0;
        }

        float longest = Math.Max(StartLifetime.Min, StartLifetime.Max);
        double cycles = Math.Ceiling(Math.Max(0f, longest) / (double)_duration) + 1.0;
        double room = Math.Min(perCycle * cycles, _maxParticles);
        return (int)room;
    }

    private void ForFamily(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren)
        {
            action(this);
            return;
        }

        s_family.Clear();
        SceneObject.GetComponentsInChildren(s_family);
        var count = s_family.Count;
        for (int i = 0; i < count; i++)
        {
            action(s_family[i]);
        }

        s_family.Clear();
    }

    private static Vector3 RandomUnitVector(Random random)
    {
        float z = (random.NextSingle() * 2f) - 1f;
        float angle = random.NextSingle() * 2f * MathF.PI;
        float r = MathF.Sqrt(Math.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }
}
