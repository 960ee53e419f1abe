namespace ChromaRoll.Graphics.Quality;

/// <summary>Multisample counts; the value is the sample count itself.</summary>
public enum AntiAliasing
{
    None = 1,
    Multisampling2x = 2,
    Multisampling4x = 4,
    Multisampling8x = 8,
}
