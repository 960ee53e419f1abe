namespace ChromaRoll.Engine.Rendering;

/// <summary>
/// An off-screen colour and depth buffer that a camera draws into. The backend creates the GPU
/// buffer on first use and frees it after <see cref="Release"/>.
/// </summary>
public sealed class RenderTexture
{
    private static int s_nextId;

    public RenderTexture(int width, int height, int depthBits = 24, string name = "RenderTexture")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (depthBits is not (0 or 16 or 24 or 32))
        {
            throw new ArgumentOutOfRangeException(nameof(depthBits), depthBits, "Depth bits are 0, 16, 24 or 32.");
        }

        Width = width;
        Height = height;
        DepthBits = depthBits;
        Name = name ?? string.Empty;
        Id = Interlocked.Increment(ref s_nextId);
    }

    public int Id { get; }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public int DepthBits { get; }

    /// <summary>Bilinear filtering when presented scaled; nearest when false.</summary>
    public bool Smooth { get; set; } = true;

    public bool IsReleased { get; private set; }

    public void Release() => IsReleased = true;

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
