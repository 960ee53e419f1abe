namespace ChromaRoll.Gui.Canvases;

public sealed partial class SafeAreaFitter
{
    /// <summary>The platforms a fitter acts on.</summary>
    public enum TargetPlatforms
    {
        All = 0,
        Android = 1,
        IOS = 2,
    }
}
