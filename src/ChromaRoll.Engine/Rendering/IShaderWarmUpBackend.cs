namespace ChromaRoll.Engine.Rendering;

/// <summary>Compiles shader variants ahead of their first use; the desktop renderer provides one.</summary>
public interface IShaderWarmUpBackend
{
    /// <summary>Prepares <paramref name="variant"/> so that its first real draw does not stall; false when the backend has no such variant.</summary>
    bool WarmUp(ShaderVariant variant);
}
