namespace ChromaRoll.Engine.Platform;

/// <summary>Keeps the links it is asked to open instead of opening them: headless runs and tests.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    private readonly List<string> _opened = new();

    public IReadOnlyList<string> Opened => _opened;

    public bool Open(string url)
    {
        if (!Links.IsWebLink(url))
        {
            return false;
        }

        _opened.Add(url);
        return true;
    }
}
