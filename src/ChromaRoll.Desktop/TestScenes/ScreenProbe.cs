using System.Numerics;
using ChromaRoll.Engine.Graphics;

namespace ChromaRoll.Desktop.TestScenes;

/// <summary>A pixel a window test checks: where (screen pixels from the lower left), which colour, how closely (0-255 per channel).</summary>
public sealed record ScreenProbe(string Name, Vector2 Point, Color Expected, int Tolerance);
