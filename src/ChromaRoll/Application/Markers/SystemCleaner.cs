using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Application.Markers;

/// <summary>Tags a scene object of the authored scenes; no behaviour.</summary>
public sealed class SystemCleaner : Component
{
}
