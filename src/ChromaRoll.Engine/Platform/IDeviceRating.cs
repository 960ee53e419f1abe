namespace ChromaRoll.Engine.Platform;

/// <summary>Rates the device's performance once; the graphics quality is picked from the score.</summary>
public interface IDeviceRating
{
    /// <summary>Measures and returns the average score; 0 when no score could be computed.</summary>
    float Run();
}
