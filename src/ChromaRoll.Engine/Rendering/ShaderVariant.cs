namespace ChromaRoll.Engine.Rendering;

/// <summary>One compiled form of a shader: its name and the keywords that select the form.</summary>
public sealed record ShaderVariant(string Shader, IReadOnlyList<string> Keywords)
{
    public override string ToString() => Keywords.Count == 0 ? Shader : $"{Shader} [{string.Join(' ', Keywords)}]";
}
