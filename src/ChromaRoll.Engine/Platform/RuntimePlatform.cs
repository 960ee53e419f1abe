namespace ChromaRoll.Engine.Platform;

/// <summary>The kind of device the game runs on; a few settings differ on phones.</summary>
public enum RuntimePlatform
{
    Desktop,
    Android,
}
