namespace ChromaRoll.Managers.Collection;

/// <summary>The marks a skin draws over the ball; the ball's colour always shows through them.</summary>
public enum SkinPattern
{
    None = 0,
    Stripes,
    Rings,
    Dots,
    Checker,
    Zigzag,
    Swirl,
    Stars,
    Camo,
    Glossy,
    Confetti,
    Metallic,
    Sparkles,
    Galaxy,
    Neon,
    Diamond,
    Aurora,
    Comet,
}
