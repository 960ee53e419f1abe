using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Gameplay.Components;

namespace ChromaRoll.Managers.Collection;

/// <summary>
/// The skin a ball wears: a see-through shell of the look's marks just outside the ball's model
/// (so it rolls, grows and hides with it while the gameplay keeps colouring the model beneath),
/// and the look's trail. Sits on the ball; <see cref="Wear"/> adds it on first use.
/// </summary>
public sealed class BallSkin : Component
{
    /// <summary>How far the shell stands out from the model, as a share of its size.</summary>
    public const float c_ShellScale = 1.012f;

    public const string c_ShellName = "SkinShell";
    public const string c_SparklesName = "SkinSparkles";

    private static readonly Dictionary<SkinPattern, Material> s_shellMaterials = new();
    private static readonly Material s_sparkleMaterial = new(Color.White, "Skin sparkles") { Lit = false, Transparent = true };
    private static Mesh? s_shellMesh;

    private MeshRenderer? _shell;
    private ParticleSystem? _sparkles;
    private bool _trailKept;
    private Color _trailColor;
    private Color _trailEndColor;
    private float _trailTime;

    /// <summary>The look being worn.</summary>
    public SkinLook Look { get; private set; } = SkinLooks.Classic;

    /// <summary>The shell's renderer, while a pattern is worn.</summary>
    public MeshRenderer? Shell => _shell is { IsAlive: true } shell && shell.Enabled ? shell : null;

    /// <summary>The glints behind the ball, while a sparkle trail is worn.</summary>
    public ParticleSystem? Sparkles => _sparkles is { IsAlive: true } sparkles && sparkles.SceneObject.ActiveSelf ? sparkles : null;

    /// <summary>The shared shell material of <paramref name="pattern"/>: its marks' texture over whatever colour lies beneath.</summary>
    public static Material ShellMaterial(SkinPattern pattern)
    {
        lock (s_shellMaterials)
        {
            if (!s_shellMaterials.TryGetValue(pattern, out var material))
            {
                material = new Material(Color.White, "Skin " + pattern)
                {
                    Texture = SkinMarks.Texture(pattern),
                    Transparent = true,
                };
                s_shellMaterials.Add(pattern, material);
            }

            return material;
        }
    }

    /// <summary>Dresses <paramref name="ball"/> in <paramref name="look"/>, replacing what it wore.</summary>
    public static BallSkin Wear(CPlayer ball, SkinLook look)
    {
        ArgumentNullException.ThrowIfNull(ball);
        ArgumentNullException.ThrowIfNull(look);
        var skin = ball.GetComponent<BallSkin>() ?? ball.SceneObject.AddComponent<BallSkin>();
        skin.Apply(ball, look);
        return skin;
    }

    private void Apply(CPlayer ball, SkinLook look)
    {
        Look = look;
        ApplyShell(ball, look.Pattern);
        ApplyTrail(ball, look.Trail);
    }

    private void ApplyShell(CPlayer ball, SkinPattern pattern)
    {
        if (pattern == SkinPattern.None)
        {
            if (_shell is { IsAlive: true } worn)
            {
                worn.Enabled = false;
            }

            return;
        }

        if (_shell is not { IsAlive: true })
        {
            var model = ball.Model ?? ball.Transform;
            _shell = MeshRenderer.Create(c_ShellName, s_shellMesh ??= Meshes.UvSphere(0.5f, 40, 24, "Skin shell"), ShellMaterial(pattern), model);
            _shell.Transform.LocalPosition = Vector3.Zero;
            _shell.Transform.LocalScale = new Vector3(c_ShellScale);
        }

        _shell.SharedMaterial = ShellMaterial(pattern);
        _shell.Enabled = true;
    }

    private void ApplyTrail(CPlayer ball, SkinTrail style)
    {
        if (ball.Trail is { IsAlive: true } trail)
        {
            if (!_trailKept)
            {
                _trailKept = true;
                _trailColor = trail.Color;
                _trailEndColor = trail.EndColor;
                _trailTime = trail.Time;
            }

            bool comet = style == SkinTrail.Comet;
            trail.Color = comet ? Color.White.WithAlpha(0.95f) : _trailColor;
            trail.EndColor = comet ? Color.White.WithAlpha(0f) : _trailEndColor;
            trail.Time = comet ? _trailTime * 1.8f : _trailTime;
        }

        if (style != SkinTrail.Sparkle)
        {
            if (_sparkles is { IsAlive: true } worn)
            {
                worn.Stop();
                worn.Clear();
                worn.SceneObject.SetActive(false);
            }

            return;
        }

        if (_sparkles is not { IsAlive: true })
        {
            // They ride with the trail, which the player system carries beside the ball.
            var parent = ball.Trail is { IsAlive: true } carrier ? carrier.Transform : ball.Transform;
            var sparklesObject = new SceneObject(SceneObject.Runtime, c_SparklesName, parent);
            _sparkles = sparklesObject.AddComponent<ParticleSystem>();
            _sparkles.Looping = true;
            _sparkles.Duration = 1f;
            _sparkles.EmissionRate = 30f;
            _sparkles.Shape = ParticleShape.Sphere;
            _sparkles.ShapeRadius = 0.45f;
            _sparkles.StartSpeed = new FloatRange(0.1f, 0.6f);
            _sparkles.StartSize = new FloatRange(0.08f, 0.18f);
            _sparkles.StartLifetime = new FloatRange(0.3f, 0.7f);
            _sparkles.StartColor = Color.White;
            _sparkles.EndColorOverLifetime = Color.White.WithAlpha(0f);
            _sparkles.EndSizeScale = 0.2f;
            _sparkles.SimulationSpace = ParticleSimulationSpace.World;
            _sparkles.Material = s_sparkleMaterial;
        }

        _sparkles.SceneObject.SetActive(true);
        _sparkles.Play();
    }
}
