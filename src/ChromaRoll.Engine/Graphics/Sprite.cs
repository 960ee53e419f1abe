namespace ChromaRoll.Engine.Graphics;

/// <summary>A region of a texture, with nine-slice borders in texture pixels (left, bottom, right, top).</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, string name, RectangleF? region = null, Border border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Texture = texture;
        Name = name;
        Region = region ?? new RectangleF(0, 0, texture.Width, texture.Height);
        Border = border;
    }

    public Texture Texture { get; }

    public string Name { get; }

    /// <summary>Pixel region of the texture, from its top-left corner.</summary>
    public RectangleF Region { get; }

    public Border Border { get; }

    public float Width => Region.Width;

    public float Height => Region.Height;

    public override string ToString() => Name;
}
