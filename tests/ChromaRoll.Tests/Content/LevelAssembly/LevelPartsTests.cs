/*
 * Builds single level parts in an engine scope and checks the objects that come out: colliders,
 * layers, components and positions. Parts other than the camera hang under a root object, and the
 * ball, collectable and gate take the track or its spline, so the track is made first. A building
 * is placed from pieces prepared beforehand. The tracks start at the origin and the straight ones
 * run along +z, so distance along them can be read as z.
 */
using System.Numerics;
using ChromaRoll.Content.LevelAssembly;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Physics;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Gameplay;
using ChromaRoll.Gameplay.Buildings;
using ChromaRoll.Gameplay.Components;
using ChromaRoll.Tests.Ecs;
using ChromaRoll.Tests.Gameplay;

namespace ChromaRoll.Tests.Content.LevelAssembly;

public sealed class LevelPartsTests : IDisposable
{
    private readonly EngineScope _scope = new();
    private readonly LevelKit _kit = new(GameplayRig.s_colors);

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void StraightTrack_IsOneSolidBox_AndACurvedOneShortChordsAlongIt()
    {
        var root = _scope.Object("Level").Transform;
        var straight = LevelParts.Track(root, [Vector3.Zero, new Vector3(0f, 0f, 60f)], 4f, _kit);
        var curved = LevelParts.Track(root, [Vector3.Zero, new Vector3(0f, 0f, 20f), new Vector3(20f, 0f, 40f)], 4f, _kit);

        var box = Assert.Single(straight.SceneObject.GetComponentsInChildren<BoxCollider>());
        // The path is 60 long and the box 0.1 longer; the width of 4 is the one passed in.
        Assert.Equal(new Vector3(4f, 0.5f, 60.1f), box.Size);
        var chords = curved.SceneObject.GetComponentsInChildren<BoxCollider>();
        Assert.InRange(chords.Count, 5, 60);
        foreach (var chord in chords)
        {
            // Projects the chord's position onto the path and measures the gap; a bend made of too
            // few chords would stray from it by more than 0.1.
            var onPath = curved.SplinePath!.GetPosition(curved.SplinePath.GetNearestDistance(chord.Transform.Position));
            Assert.True(Vector3.Distance(onPath, chord.Transform.Position) < 0.1f, "Chords stay on the path.");
        }

        Assert.NotNull(straight.SceneObject.Transform.Find("Road")?.SceneObject.GetComponent<MeshRenderer>());
    }

    [Fact]
    public void Parts_CarryTheirLayersAndComponents()
    {
        var root = _scope.Object("Level").Transform;
        var track = LevelParts.Track(root, [Vector3.Zero, new Vector3(0f, 0f, 60f)], 4f, _kit);
        var ball = LevelParts.Ball(root, track, ColorCode.Blue, _kit);
        var collectable = LevelParts.Collectable(root, track.SplinePath!, 10f, 1f, ColorCode.Red, _kit);
        var gate = LevelParts.Gate(root, track.SplinePath!, 20f, 4f, ColorCode.Yellow, _kit);
        var wall = LevelParts.MarkerTrigger(root, "Wall", new Vector3(0f, 0f, 50f), Quaternion.Identity, new Vector3(6f, 4f, 0.5f));
        var camera = LevelParts.GameCamera();

        Assert.Equal(PhysicsLayers.Player, ball.SceneObject.Layer);
        Assert.True(ball.Body!.IsKinematic);
        Assert.Same(track.SplinePath, ball.SplineFollower!.Spline);
        Assert.Equal(ColorCode.Blue, ball.CurrentColorCode);
        // The material must be the kit's own instance for that colour, not an equal copy.
        Assert.Same(_kit.ColorMaterial(ColorCode.Blue), ball.Renderer!.SharedMaterial);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), ball.Transform.Position);
        // The ball starts at the origin heading along +z, so a negative z puts the camera behind
        // it, and y above 1 puts it higher.
        Assert.True(ball.CameraTransform!.Position.Z < 0f && ball.CameraTransform.Position.Y > 1f);

        Assert.Equal(PhysicsLayers.Collectable, collectable.SceneObject.Layer);
        Assert.True(collectable.GetComponent<Collider>()!.IsTrigger);
        // Distance 10 along the straight track becomes z, and offset 1 becomes x.
        Assert.Equal(new Vector3(1f, 0.5f, 10f), collectable.Transform.Position);
        Assert.Equal(PhysicsLayers.Obstacle, gate.SceneObject.Layer);
        Assert.Equal(ColorCode.Yellow, gate.ColorCode);
        Assert.True(wall.IsTrigger);
        Assert.Equal("MainCamera", camera.MainCamera!.SceneObject.Tag);
    }

    [Fact]
    public void Building_HasOneFrozenChunkPerCutPiece_WithItsNeighbours_AndSharesThePreparedPieces()
    {
        var pieces = BuildingPieces.Prepare(new Vector3(3f, 4f, 2f), 10, 5, Color.White, Color.Gray);
        // Equal arguments return the very same object, so the cut and its meshes are held once
        // however often they are asked for.
        Assert.Same(pieces, BuildingPieces.Prepare(new Vector3(3f, 4f, 2f), 10, 5, Color.White, Color.Gray));

        var building = LevelParts.Building(_scope.Object("Level").Transform, pieces, new Vector3(0f, 0f, 30f), Quaternion.Identity, _kit);
        var chunks = building.SceneObject.GetComponentsInChildren<CPhysicsChunk>();
        var edit = building.GetComponent<ChunksEdit>()!;

        Assert.Equal(pieces.Cut.Chunks.Count, chunks.Count);
        Assert.Equal(chunks.Count, edit.TotalChunks);
        Assert.All(chunks, c =>
        {
            Assert.NotNull(c.Body);
            Assert.Same(c.Body!.SceneObject, c.SceneObject);
            Assert.NotEmpty(c.NeighboursArray);
            Assert.Equal(c.NeighboursArray.Length, c.NeighboursCount);
        });
        Assert.Same(pieces.Meshes[0], chunks[0].SceneObject.GetComponent<MeshFilter>()!.Mesh);
        // The first child sits at half height: a building 4 high standing on y = 0 has it at y =
        // 2.
        Assert.Equal(new Vector3(0f, 2f, 30f), building.MainBuilding!.GetChild(0).Position);
    }
}
