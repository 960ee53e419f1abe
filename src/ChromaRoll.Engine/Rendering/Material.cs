using System.Numerics;
using ChromaRoll.Engine.Graphics;

namespace ChromaRoll.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour, an optional texture, lit or unlit, opaque or transparent, and
/// its place in the draw order. Renderers share a material unless they ask for their own copy.
/// </summary>
public sealed class Material
{
    public const int c_OpaqueQueue = 2000;
    public const int c_TransparentQueue = 3000;

    private static int s_nextId;
    private int _renderQueue = -1;
    private float _alphaCutoff;
    private Dictionary<string, float>? _floats;

    public Material(string name = "Material")
    {
        Name = name ?? string.Empty;
        Id = Interlocked.Increment(ref s_nextId);
    }

    public Material(Color color, string name = "Material")
        : this(name) => Color = color;

    public int Id { get; }

    public string Name { get; set; }

    /// <summary>Multiplies the texture and the vertex colours; alpha matters only when transparent.</summary>
    public Color Color { get; set; } = Color.White;

    public Texture? Texture { get; set; }

    /// <summary>Texture coordinates are multiplied by this, then offset.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    public Vector2 TextureOffset { get; set; }

    /// <summary>Lit by the directional light and ambient; unlit shows its colour as it is.</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Blended with what is behind, drawn after opaque objects, back to front, without depth writes.</summary>
    public bool Transparent { get; set; }

    /// <summary>Pixels whose alpha is below this are not drawn (cut-out leaves, grilles); 0 turns it off.</summary>
    public float AlphaCutoff
    {
        get => _alphaCutoff;
        set
        {
            if (!(value >= 0f && value <= 1f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The alpha cut-off is between 0 and 1.");
            }

            _alphaCutoff = value;
        }
    }

    /// <summary>Draws both faces of each triangle.</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Lower queues draw first; -1 (the default) means 2000 when opaque and 3000 when transparent.</summary>
    public int RenderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : Transparent ? c_TransparentQueue : c_OpaqueQueue;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, -1);
            _renderQueue = value;
        }
    }

    /// <summary>True once <see cref="Destroy"/> has been called; a destroyed material should no longer be used.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Sets a named shader input (such as "_Desaturate"); drawers read the ones they know.</summary>
    public void SetFloat(string name, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        (_floats ??= new Dictionary<string, float>())[name] = value;
    }

    /// <summary>A named shader input, or 0 when it was never set.</summary>
    public float GetFloat(string name) => _floats != null && _floats.TryGetValue(name, out float value) ? value : 0f;

    public bool HasFloat(string name) => _floats != null && _floats.ContainsKey(name);

    /// <summary>Marks the material destroyed; destroying twice is harmless.</summary>
    public void Destroy() => IsDestroyed = true;

    /// <summary>A new material with the same settings; <paramref name="name"/> defaults to this one's.</summary>
    public Material Clone(string? name = null) => new(name ?? Name)
    {
        _floats = _floats == null ? null : new Dictionary<string, float>(_floats),
        Color = Color,
        Texture = Texture,
        TextureScale = TextureScale,
        TextureOffset = TextureOffset,
        Lit = Lit,
        Transparent = Transparent,
        DoubleSided = DoubleSided,
        _alphaCutoff = _alphaCutoff,
        _renderQueue = _renderQueue,
    };

    /// <summary>Copies every setting of <paramref name="other"/> except the name.</summary>
    public void CopyPropertiesFrom(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Color = other.Color;
        Texture = other.Texture;
        TextureScale = other.TextureScale;
        TextureOffset = other.TextureOffset;
        Lit = other.Lit;
        Transparent = other.Transparent;
        DoubleSided = other.DoubleSided;
        _alphaCutoff = other._alphaCutoff;
        _renderQueue = other._renderQueue;
        _floats = other._floats == null ? null : new Dictionary<string, float>(other._floats);
    }

    public override string ToString() => Name;
}
