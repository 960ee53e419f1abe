using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Gameplay.Autoplay;

/// <summary>What the autoplay bot knows of one thing on the track: where it lies along and across it, how far it reaches, and what it does.</summary>
internal readonly record struct CourseItem(CourseItemKind Kind, float At, float Offset, float HalfWidth, float HalfLength, ColorCode Color, float Shrink, SceneObject Owner);
