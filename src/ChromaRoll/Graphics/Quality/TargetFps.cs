namespace ChromaRoll.Graphics.Quality;

/// <summary>Frame rates the engine is asked to hold; the value is the rate itself.</summary>
public enum TargetFps
{
    Fps30 = 30,
    Fps60 = 60,
}
