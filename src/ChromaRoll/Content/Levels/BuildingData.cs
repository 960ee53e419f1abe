using System.Numerics;
using System.Text.Json.Serialization;
using ChromaRoll.Engine.Graphics;

namespace ChromaRoll.Content.Levels;

/// <summary>A building on the end area, cut into <see cref="Chunks"/> pieces the same way every time.</summary>
public sealed class BuildingData
{
    /// <summary>Metres from the start of the end area to the building's front.</summary>
    public float At { get; init; } = 12f;

    public float Offset { get; init; }

    [JsonRequired]
    public Vector3 Size { get; init; }

    public int Chunks { get; init; } = 200;

    public int Seed { get; init; } = 1;

    /// <summary>Outer walls first, then the inside of the cut.</summary>
    [JsonRequired]
    public Color[] Colors { get; init; } = [];
}
