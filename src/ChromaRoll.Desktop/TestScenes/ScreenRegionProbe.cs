using ChromaRoll.Engine;
using ChromaRoll.Engine.Graphics;

namespace ChromaRoll.Desktop.TestScenes;

/// <summary>
/// An area a window test checks for drawn text: at least <see cref="MinFraction"/> of its pixels
/// must be within <see cref="Tolerance"/> of <see cref="Expected"/>. Screen pixels from the lower left.
/// </summary>
public sealed record ScreenRegionProbe(string Name, RectangleF Region, Color Expected, int Tolerance, float MinFraction);
