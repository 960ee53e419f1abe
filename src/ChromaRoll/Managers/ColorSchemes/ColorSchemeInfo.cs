using ChromaRoll.InfoSystems;

namespace ChromaRoll.Managers.ColorSchemes;

/// <summary>
/// A scene object whose look follows the level's colour scheme. Every kind is listed under this
/// class; <see cref="SColorScheme"/> tells each, once it is listed, which scheme is current.
/// </summary>
public class ColorSchemeInfo : BaseInfo<ColorSchemeInfo>
{
    /// <summary>Applies the scheme with that id; this base does nothing.</summary>
    public virtual void SetColorScheme(int schemeId)
    {
    }
}
