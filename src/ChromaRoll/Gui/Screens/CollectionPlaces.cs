using System.Numerics;

namespace ChromaRoll.Gui.Screens;

/// <summary>
/// Where the collection screen's parts sit: their centres from the middle of the safe area, in
/// canvas units, and the one scale they all take.
/// </summary>
public readonly record struct CollectionPlaces(
    float Scale,
    Vector2 Close,
    Vector2 Money,
    Vector2 Title,
    Vector2 Viewport,
    Vector2 Pagination,
    Vector2 Buy);
