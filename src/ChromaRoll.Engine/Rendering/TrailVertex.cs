using System.Numerics;
using ChromaRoll.Engine.Graphics;

namespace ChromaRoll.Engine.Rendering;

/// <summary>One corner of a trail strip, in world space; texture u runs along the trail, v across.</summary>
public readonly record struct TrailVertex(Vector3 Position, Color Color, Vector2 Uv);
