/*
 * Warms up one shader variant at a time by drawing a throwaway cube in the state the scene drawing
 * uses. WarmUp turns the variant's keywords into shader choice, lighting, fog and cutoff, then
 * draws into a target and mesh that the first accepted call creates and later calls reuse. The
 * renderer's Dispose calls DisposeWarmUp to release both.
 */
using System.Numerics;
using ChromaRoll.Engine.Rendering;
using Raylib_cs;

namespace ChromaRoll.Desktop.Rendering;

public sealed partial class RaylibRenderer3D : IShaderWarmUpBackend
{
    private const int c_WarmUpTargetSize = 4;

    /// <summary>
    /// Draws one small cube with the scene shader in the variant's state into a tiny off-screen
    /// target, so the driver compiles that program and state now rather than at its first frame.
    /// </summary>
    public bool WarmUp(ShaderVariant variant)
    {
        ArgumentNullException.ThrowIfNull(variant);
        ObjectDisposedException.ThrowIf(_disposed, this);
        // A variant of another shader, or a scene shader that is not valid, is refused with false
        // before any GPU object is made.
        if (variant.Shader != ShaderVariantCollection.c_SceneShader || !_shader.IsValid)
        {
            return false;
        }

        bool instanced = Has(variant, ShaderVariantCollection.c_Instanced);
        bool lit = !Has(variant, ShaderVariantCollection.c_Unlit);
        bool fog = Has(variant, ShaderVariantCollection.c_Fog);
        float cutoff = Has(variant, ShaderVariantCollection.c_AlphaCutoff) ? 0.5f : 0f;
        // The target's id tells whether both the target and the cube exist, so the two are created
        // together.
        if (_warmUpTarget.Id == 0)
        {
            _warmUpTarget = Raylib.LoadRenderTexture(c_WarmUpTargetSize, c_WarmUpTargetSize);
            _warmUpMesh = Raylib.GenMeshCube(0.5f, 0.5f, 0.5f);
        }

        var shader = instanced ? _shader.Instanced : _shader.Plain;
        var eye = new Vector3(0f, 0f, -2f);
        // These values last only until Draw3D sets the scene again for its camera.
        shader.SetScene(new SceneLighting(-Vector3.UnitY, Vector3.One, new Vector3(0.3f), eye, fog, new Vector3(0.5f), new Vector2(1f, 10f)));
        Raylib.BeginTextureMode(_warmUpTarget);
        Raylib.ClearBackground(Raylib_cs.Color.Black);

        // Software drivers compile a program per blend state, so the warm-up draws in the scene's.
        BeginSceneBlending();
        Raylib.BeginMode3D(new Camera3D(eye, Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective));
        var material = shader.Prepare(Graphics.TextureCache.White, Raylib_cs.Color.White, lit, new Vector4(1f, 1f, 0f, 0f), cutoff);
        if (instanced && shader.HasInstanceAttribute)
        {
            _warmUpTransforms[0] = Matrix4x4.Identity;
            Raylib.DrawMeshInstanced(_warmUpMesh, material, _warmUpTransforms, 1);
        }
        else
        {
            Raylib.DrawMesh(_warmUpMesh, material, Matrix4x4.Identity);
        }

        Raylib.EndMode3D();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        return true;
    }

    private static bool Has(ShaderVariant variant, string keyword)
    {
        foreach (string k in variant.Keywords)
        {
            if (k == keyword)
            {
                return true;
            }
        }

        return false;
    }

    private void DisposeWarmUp()
    {
        if (_warmUpTarget.Id != 0)
        {
            Raylib.UnloadRenderTexture(_warmUpTarget);
            Raylib.UnloadMesh(_warmUpMesh);
            // Clearing the target also marks the cube as gone, so a second call unloads nothing.
            _warmUpTarget = default;
        }
    }
}
