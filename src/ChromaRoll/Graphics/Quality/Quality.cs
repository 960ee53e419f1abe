namespace ChromaRoll.Graphics.Quality;

/// <summary>Graphics quality levels, lowest first.</summary>
public enum Quality
{
    Low = 0,
    Medium = 1,
    High = 2,
    Ultra = 3,
}
