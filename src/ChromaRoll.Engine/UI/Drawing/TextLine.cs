namespace ChromaRoll.Engine.UI.Drawing;

/// <summary>One line of a laid-out text: a range of the string (UTF-16 units) and its width in pixels.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);
