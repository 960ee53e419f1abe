using System.Numerics;
using ChromaRoll.Engine.Graphics;

namespace ChromaRoll.Engine.UI.Drawing;

/// <summary>One corner of a glyph quad in a label's vertex stream: its position in the label's units and its colour.</summary>
public record struct UIVertex(Vector2 Position, Color Color);
