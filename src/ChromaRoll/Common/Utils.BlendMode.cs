namespace ChromaRoll.Common;

public static partial class Utils
{
    /// <summary>The blending of a standard-shader material.</summary>
    public enum BlendMode
    {
        Opaque = 0,
        Cutout = 1,
        Fade = 2,
        Transparent = 3,
    }
}
