using System.Numerics;
using ChromaRoll.Desktop.Rendering;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Rendering;

namespace ChromaRoll.Desktop.Tests.Rendering;

// Matrix layout and culling decide what reaches the GPU; both are plain math, checked without a window.
public class InstancePackingTests
{
    [Fact]
    public void InstanceBatch_StoresTransposedMatrices_WithTheColourInTheSpareRow()
    {
        var batch = new InstanceBatch(default, Meshes.Box(), null);
        var model = Matrix4x4.CreateScale(2f, 3f, 4f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(5, 6, 7);
        var color = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        for (int i = 0; i < 40; i++)
        {
            batch.Add(model, color);
        }

        Assert.Equal(40, batch.Count);
        var packed = batch.Transforms[39];

        // Raylib reads the transposed matrix: translation in the last column, colour in the last row.
        Assert.Equal(new Vector3(5, 6, 7), new Vector3(packed.M14, packed.M24, packed.M34));
        Assert.Equal(color.ToVector4(), new Vector4(packed.M41, packed.M42, packed.M43, packed.M44));

        var plain = batch.GetModel(39, out var back);
        Assert.Equal(color, back);
        Assert.Equal(Matrix4x4.Transpose(model), plain);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -2f, 0.5f, false)]
    [InlineData(0f, 0f, 0f, 0.5f, true)]
    [InlineData(20f, 0f, 10f, 0.5f, false)]
    [InlineData(6.2f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, 1005f, 1f, false)]
    public void ViewFrustum_KeepsSpheresThatMayShow(float x, float y, float z, float radius, bool expected)
    {
        // Camera at the origin looking along +Z: view space flips Z.
        var worldToView = Matrix4x4.CreateScale(1f, 1f, -1f);
        var frustum = new ViewFrustum(worldToView, 60f, 1f, 0.3f, 1000f);
        Assert.Equal(expected, frustum.MayShow(Matrix4x4.CreateTranslation(x, y, z), radius));
    }

    [Fact]
    public void ViewFrustum_GrowsTheRadiusWithTheLargestScale()
    {
        var frustum = new ViewFrustum(Matrix4x4.CreateScale(1f, 1f, -1f), 60f, 1f, 0.3f, 1000f);
        var far = Matrix4x4.CreateTranslation(9f, 0, 10f);
        Assert.False(frustum.MayShow(far, 0.5f));
        Assert.True(frustum.MayShow(Matrix4x4.CreateScale(1, 8, 1) * far, 0.5f));
    }
}
