/*
 * Holds one authored level as read from JSON and checks that its parts fit together. Validate
 * first checks the name, colour scheme index and track, and goes on to everything measured along
 * the track only if no problem has been recorded. TrackLength then gives the limit for
 * collectables, trees, diamonds, death zones, gates, shrink zones and both stage triggers.
 * ValidateEnd covers the end area and buildings, whose distances count from the start of the end
 * area, not along the track.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using ChromaRoll.Content.Buildings;

namespace ChromaRoll.Content.Levels;

/// <summary>
/// One level as authored under content/levels: the track and what stands along it by distance
/// and sideways offset, the stage triggers, the end area and its buildings.
/// </summary>
public sealed class LevelFile : IValidatedContent
{
    [JsonRequired]
    public string Name { get; init; } = string.Empty;

    /// <summary>Index into the colour schemes.</summary>
    public int ColorScheme { get; init; }

    public Gameplay.ColorCode StartColor { get; init; }

    [JsonRequired]
    public TrackData Track { get; init; } = new();

    public CollectableData[] Collectables { get; init; } = [];

    public GateData[] Gates { get; init; } = [];

    public ShrinkZoneData[] ShrinkZones { get; init; } = [];

    public TreeData[] Trees { get; init; } = [];

    public DiamondData[] Diamonds { get; init; } = [];

    public DeathZoneData[] DeathZones { get; init; } = [];

    /// <summary>Metres from the start where the speed stage begins.</summary>
    [JsonRequired]
    public float SpeedStageAt { get; init; }

    /// <summary>Metres from the start where the ball leaves the track for the destruction stage.</summary>
    [JsonRequired]
    public float DestructionStageAt { get; init; }

    public EndAreaData End { get; init; } = new();

    /// <summary>
    /// Must appear in the JSON and hold at least one entry, unlike the placement arrays above,
    /// which may be left out.
    /// </summary>
    [JsonRequired]
    public BuildingData[] Buildings { get; init; } = [];

    /// <summary>
    /// Length of the polyline through the track's points. The smooth track through the same points is
    /// never shorter, so anything placed within this length lies on it.
    /// </summary>
    [JsonIgnore]
    public float TrackLength
    {
        // Adds up the segments again on each read, so Validate keeps the result in a local. Height
        // counts too: points (0,0,0), (0,0,30) and (0,4,33) give 30 + 5 = 35. Fewer than two
        // points give 0.
        get
        {
            float length = 0f;
            for (int i = 1; i < Track.Points.Length; i++)
            {
                length += Vector3.Distance(Track.Points[i - 1], Track.Points[i]);
            }

            return length;
        }
    }

    public void Validate(ContentValidator validator)
    {
        validator.Require(Name.Trim().Length > 0, "name", "must not be empty");
        validator.AtLeast(ColorScheme, 0, "colorScheme");
        validator.Nested(Track, "track");
        // The checks below rely on a usable track: with a single point the length would be 0 and
        // nearly every placement would be reported as off the track. An earlier problem of another
        // kind, such as an empty name, also ends validation here.
        if (validator.Problems.Count > 0)
        {
            return;
        }

        float length = TrackLength;
        PlaceEach(validator, Collectables, "collectables");
        PlaceEach(validator, Trees, "trees");
        PlaceEach(validator, Diamonds, "diamonds");
        PlaceEach(validator, DeathZones, "deathZones");
        for (int i = 0; i < Gates.Length; i++)
        {
            validator.Require(Gates[i].At >= 0f && Gates[i].At <= length, $"gates[{i}].at", $"must lie on the track, between 0 and {length:0.#} m (is {Gates[i].At})");
        }

        for (int i = 0; i < ShrinkZones.Length; i++)
        {
            var zone = ShrinkZones[i];
            validator.Positive(zone.Length, $"shrinkZones[{i}].length");
            // The zone's far end counts, not just its start. On a 30 m track a zone of the default
            // 6 m fits at 24 but not at 25, where it would end at 31.
            validator.Require(zone.At >= 0f && zone.At + zone.Length <= length, $"shrinkZones[{i}].at", $"the zone must lie on the track, ending by {length:0.#} m");
        }

        for (int i = 0; i < Trees.Length; i++)
        {
            validator.Positive(Trees[i].Shrink, $"trees[{i}].shrink");
            validator.Positive(Trees[i].Height, $"trees[{i}].height");
            validator.Require(Trees[i].Pieces is >= 1 and <= 64, $"trees[{i}].pieces", "must be between 1 and 64");
        }

        for (int i = 0; i < Diamonds.Length; i++)
        {
            validator.AtLeast(Diamonds[i].Reward, 0, $"diamonds[{i}].reward");
        }

        // Together with the next check this keeps 0 < speedStageAt < destructionStageAt <= track
        // length, so the two triggers can't coincide.
        validator.Require(SpeedStageAt > 0f && SpeedStageAt < DestructionStageAt, "speedStageAt", $"must come after the start and before destructionStageAt ({DestructionStageAt})");
        validator.Require(DestructionStageAt <= length, "destructionStageAt", $"must lie on the track, by {length:0.#} m (is {DestructionStageAt})");
        ValidateEnd(validator);
    }

    private void ValidateEnd(ContentValidator validator)
    {
        validator.AtLeast(End.Gap, 0f, "end.gap");
        validator.Positive(End.Length, "end.length");
        // Compares with the track's width, which has already passed validation by now.
        validator.Require(End.Width >= Track.Width, "end.width", $"must be at least the track's width ({Track.Width})");
        validator.Require(End.WallAt >= 0f && End.WallAt < End.Length, "end.wallAt", $"must lie on the end area, before {End.Length} m");
        validator.Require(End.CameraAt > End.WallAt && End.CameraAt <= End.Length, "end.cameraAt", "must lie after wallAt and on the end area");
        validator.NotEmpty(Buildings, "buildings");
        for (int i = 0; i < Buildings.Length; i++)
        {
            var building = Buildings[i];
            string field = $"buildings[{i}]";
            validator.Require(building.Size.X > 0f && building.Size.Y > 0f && building.Size.Z > 0f, $"{field}.size", "every side must be above 0");
            validator.Require(building.Chunks is >= 1 and <= BuildingCutter.c_MaxChunks, $"{field}.chunks", $"must be between 1 and {BuildingCutter.c_MaxChunks}");
            validator.Require(building.Colors.Length >= 1, $"{field}.colors", "needs at least one colour");
            // At is the building's near side and Size.Z its depth, so the far side must still be
            // on the end area.
            validator.Require(building.At > End.WallAt && building.At + building.Size.Z <= End.Length, $"{field}.at", "the building must stand after wallAt and on the end area");
            // Offset is the building's centre, measured from the middle of the end area. With a
            // width of 10 and a building 4 wide, offsets from -3 to 3 pass.
            validator.Require(MathF.Abs(building.Offset) + (building.Size.X / 2f) <= End.Width / 2f, $"{field}.offset", "the building must stand within the end area's width");
        }
    }

    /// <summary>
    /// Takes the different placement arrays through their shared base type and lets each item check
    /// itself against this level, under a field name such as trees[2].
    /// </summary>
    private void PlaceEach(ContentValidator validator, IReadOnlyList<TrackPlacement> items, string field)
    {
        for (int i = 0; i < items.Count; i++)
        {
            validator.Nested(new Placement(items[i], this), $"{field}[{i}]");
        }
    }

    /// <summary>
    /// Pairs an item with its level, because Nested passes only a validator while ValidatePlacement
    /// also needs the level.
    /// </summary>
    private sealed class Placement(TrackPlacement item, LevelFile level) : IValidatedContent
    {
        public void Validate(ContentValidator validator) => item.ValidatePlacement(validator, level);
    }
}
