namespace ChromaRoll.Engine.Platform;

/// <summary>Opens a web link in the system's browser or store app.</summary>
public interface ILinkOpener
{
    /// <summary>False when the link is not an absolute http or https address or could not be handed on.</summary>
    bool Open(string url);
}
