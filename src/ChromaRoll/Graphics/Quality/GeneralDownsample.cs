namespace ChromaRoll.Graphics.Quality;

/// <summary>The resolution the scene is rendered at, relative to the screen.</summary>
public enum GeneralDownsample
{
    Native = 0,
    Downsample2x2 = 1,
    Downsample4x4 = 2,
}
