using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.Rendering;

/// <summary>A directional light; it shines along its object's forward (+Z) axis.</summary>
public sealed class Light : Behaviour
{
    private float _intensity = 1f;

    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity
    {
        get => _intensity;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _intensity = value;
        }
    }

    /// <summary>The world direction the light travels in.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnabled() => SceneObject.Runtime.Rendering.Add(this);

    protected internal override void OnDisabled() => SceneObject.Runtime.Rendering.Remove(this);
}
