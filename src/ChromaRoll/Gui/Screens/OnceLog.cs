using ChromaRoll.Common.Logging;

namespace ChromaRoll.Gui.Screens;

/// <summary>A warning written once per process, for a screen part that is not there yet.</summary>
internal sealed class OnceLog(string message)
{
    private bool _written;

    public void Write()
    {
        if (_written)
        {
            return;
        }

        _written = true;
        TarveloLog.LogWarning(message);
    }
}
