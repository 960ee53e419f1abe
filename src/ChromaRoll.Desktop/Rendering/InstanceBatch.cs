using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Rendering;

namespace ChromaRoll.Desktop.Rendering;

/// <summary>
/// Renderers of one <see cref="BatchKey"/> collected for a camera: their model matrices already
/// transposed to raylib's layout, each instance's colour in the spare row. The buffer grows and
/// is reused, never reallocated per frame.
/// </summary>
internal sealed class InstanceBatch
{
    private Matrix4x4[] _transforms = new Matrix4x4[16];

    public InstanceBatch(BatchKey key, Mesh mesh, Texture? texture)
    {
        Key = key;
        Mesh = mesh;
        Texture = texture;
    }

    public BatchKey Key { get; }

    public Mesh Mesh { get; }

    public Texture? Texture { get; }

    public int Count { get; private set; }

    public long LastUsedFrame { get; set; }

    public Matrix4x4[] Transforms => _transforms;

    public void Clear() => Count = 0;

    public void Add(in Matrix4x4 m, Color color)
    {
        if (Count == _transforms.Length)
        {
            Array.Resize(ref _transforms, _transforms.Length * 2);
        }

        ref var t = ref _transforms[Count++];
        t.M11 = m.M11;
        t.M12 = m.M21;
        t.M13 = m.M31;
        t.M14 = m.M41;
        t.M21 = m.M12;
        t.M22 = m.M22;
        t.M23 = m.M32;
        t.M24 = m.M42;
        t.M31 = m.M13;
        t.M32 = m.M23;
        t.M33 = m.M33;
        t.M34 = m.M43;
        t.M41 = color.R;
        t.M42 = color.G;
        t.M43 = color.B;
        t.M44 = color.A;
    }

    /// <summary>Instance <paramref name="index"/> as a plain raylib model matrix and its colour.</summary>
    public Matrix4x4 GetModel(int index, out Color color)
    {
        var t = _transforms[index];
        color = new Color(t.M41, t.M42, t.M43, t.M44);
        t.M41 = 0f;
        t.M42 = 0f;
        t.M43 = 0f;
        t.M44 = 1f;
        return t;
    }
}
