namespace ChromaRoll.Desktop.Host;

/// <summary>Where a level picture (<c>--render-level</c>) looks from.</summary>
public enum PictureView
{
    /// <summary>The ball's camera mount at the start of the track, where play begins.</summary>
    Start = 0,

    /// <summary>In front of the first building, across the end area.</summary>
    Building = 1,
}
