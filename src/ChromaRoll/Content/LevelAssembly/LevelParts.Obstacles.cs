/*
 * Assembles the two obstacles that break apart, trees and buildings. Both follow one pattern: a
 * root object at a world pose, an intact model below it, and a set of separate bodies that start
 * kinematic and are registered with a component on the root. A tree makes its pieces itself and
 * lists them in its CTree, whereas a building takes meshes, hulls and neighbour links from
 * BuildingPieces and lists its chunks in a ChunksEdit beside the CBuilding. Nothing here releases
 * a body; these methods only set up the references and starting state.
 */
using System.Numerics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Physics;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Gameplay.Buildings;
using ChromaRoll.Gameplay.Trees;
using ChromaRoll.Graphics;

namespace ChromaRoll.Content.LevelAssembly;

public static partial class LevelParts
{
    private const float c_TreePieceSize = 0.4f;
    private const float c_TreePieceMass = 0.2f;
    /// <summary>
    /// Mass per unit of chunk volume: a chunk of volume 2 weighs 0.3.
    /// </summary>
    private const float c_ChunkDensity = 0.15f;

    /// <summary>A thrown tree piece lands among the others on the road.</summary>
    private const int c_TreePieceContactRoom = 8;

    /// <summary>A chunk in the pile of a broken building touches up to a few dozen others at once (measured).</summary>
    private const int c_ChunkContactRoom = 32;

    /// <summary>
    /// A tree standing at <paramref name="position"/>: a trigger on layer "Obstacle" that shrinks the
    /// ball by <paramref name="shrink"/>, a solid model, and <paramref name="pieces"/> hidden pieces
    /// that fly apart on a hit.
    /// </summary>
    public static CTree Tree(Transform parent, Vector3 position, Quaternion rotation, float shrink, float height, int pieces, LevelKit kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        // Zero pieces is valid: the loop below is skipped, so its division by the count is not
        // reached.
        ArgumentOutOfRangeException.ThrowIfNegative(pieces);
        var treeObject = Child(parent, "Tree", position, rotation);
        treeObject.Layer = LayerOf(treeObject, PhysicsLayers.ObstacleName);
        float crownRadius = 0.6f;
        // The tree's origin is at its foot, so the box is raised by half its height to stand on
        // the ground.
        Trigger(treeObject, new Vector3(crownRadius * 2f, height, crownRadius * 2f), new Vector3(0f, height / 2f, 0f));

        var solid = Child(treeObject.Transform, "Solid", Vector3.Zero, Quaternion.Identity, local: true);
        // The trunk takes 40% of the height and the crown the rest: at height 5 the trunk is 2
        // high and the crown 3, centred at 3.5.
        float trunk = height * 0.4f;
        Visual(solid.Transform, "Trunk", kit.Cylinder, kit.Trunk, new Vector3(0f, trunk / 2f, 0f), new Vector3(0.3f, trunk, 0.3f));
        Visual(solid.Transform, "Crown", kit.Cone, kit.Leaves, new Vector3(0f, trunk + ((height - trunk) / 2f), 0f), new Vector3(crownRadius * 2f, height - trunk, crownRadius * 2f));

        // A second, narrower tier of leaves: detail shown from the High preset up.
        var detail = Child(solid.Transform, "Detail", Vector3.Zero, Quaternion.Identity, local: true);
        Visual(detail.Transform, "Upper crown", kit.Cone, kit.Leaves, new Vector3(0f, trunk + ((height - trunk) * 0.72f), 0f), new Vector3(crownRadius * 1.4f, (height - trunk) * 0.6f, crownRadius * 1.4f));
        solid.AddComponent<QualityDependent>().HeavyObjects.Add(detail);

        var tree = treeObject.AddComponent<CTree>();
        tree.ShrinkAmount = shrink;
        tree.SolidModel = solid.Transform;
        for (int i = 0; i < pieces; i++)
        {
            // Spread over the crown on a golden-angle spiral, the same way every time.
            float t = (i + 0.5f) / pieces;
            // The half step in t keeps pieces off both ends of the crown: four pieces get 0.125,
            // 0.375, 0.625 and 0.875. The radius shrinks as t rises, here from about 0.39 to 0.15,
            // following the crown's taper.
            float angle = i * 2.39996323f;
            float radius = crownRadius * 0.7f * MathF.Sqrt(1f - t);
            var local = new Vector3(MathF.Cos(angle) * radius, trunk + ((height - trunk) * t), MathF.Sin(angle) * radius);
            var piece = Child(treeObject.Transform, $"Piece {i}", local, Quaternion.Identity, local: true);
            // Switched off before the mesh, body and collider are added, so the piece is already
            // inactive when it receives them.
            piece.SetActive(false);
            piece.AddComponent<MeshFilter>().Mesh = kit.Cube;
            piece.AddComponent<MeshRenderer>().SharedMaterial = kit.Leaves;
            piece.Transform.LocalScale = new Vector3(c_TreePieceSize);
            var body = piece.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.Mass = c_TreePieceMass;
            piece.AddComponent<BoxCollider>().ReserveContacts(c_TreePieceContactRoom);
            tree.Chunks.Add(body);
        }

        return tree;
    }

    /// <summary>
    /// A building standing on <paramref name="position"/> (its base centre), facing
    /// <paramref name="rotation"/>: the intact model, and the pre-cut copy whose chunks are
    /// kinematic bodies with convex hulls, frozen by the fractured-physics system until released.
    /// </summary>
    public static CBuilding Building(Transform parent, BuildingPieces pieces, Vector3 position, Quaternion rotation, LevelKit kit)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        ArgumentNullException.ThrowIfNull(kit);
        var root = Child(parent, "Building", position, rotation);
        var size = pieces.Size;
        var main = Child(root.Transform, "Main", Vector3.Zero, Quaternion.Identity, local: true);
        // Each call makes its own material, so a change to one building's intact model does not
        // reach another's.
        var intact = new Material(pieces.Outside, "Building");
        Visual(main.Transform, "Model", kit.Cube, intact, new Vector3(0f, size.Y / 2f, 0f), size).IsStatic = true;

        var sliced = Child(root.Transform, "Sliced", Vector3.Zero, Quaternion.Identity, local: true);
        var edit = root.AddComponent<ChunksEdit>();
        edit.BoundsCenter = new Vector3(0f, size.Y / 2f, 0f);
        edit.BoundsSize = size;
        // Chunks, Meshes and Hulls are parallel: index i must mean the same chunk in all three,
        // and the neighbour indices below rely on that order too.
        var chunks = new CPhysicsChunk[pieces.Cut.Chunks.Count];
        float totalMass = 0f;
        for (int i = 0; i < chunks.Length; i++)
        {
            var geometry = pieces.Cut.Chunks[i];
            // The cut's centre is used directly as a local position, so the cut must share the
            // base-centred frame of the intact model for the two to coincide.
            var chunkObject = Child(sliced.Transform, $"Chunk {i}", geometry.Center, Quaternion.Identity, local: true);
            chunkObject.AddComponent<MeshFilter>().Mesh = pieces.Meshes[i];
            var renderer = chunkObject.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = kit.Chunk;
            renderer.IsStatic = true;
            var body = chunkObject.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            body.Constraints = RigidbodyConstraints.FreezeAll;
            // The floor of 0.02 applies to volumes below about 0.133: a volume of 0.1 would give
            // 0.015 and is raised to 0.02.
            body.Mass = MathF.Max(0.02f, geometry.Volume * c_ChunkDensity);
            var hull = chunkObject.AddComponent<ConvexHullCollider>();
            hull.Hull = pieces.Hulls[i];
            hull.ReserveContacts(c_ChunkContactRoom);
            var chunk = chunkObject.AddComponent<CPhysicsChunk>();
            chunk.Body = body;
            chunk.Renderer = renderer;
            // These are world values, read after the chunk has its parent, local pose and mesh.
            // Moving the building's root later would leave the stored poses and bounds behind.
            chunk.StartPosition = chunkObject.Transform.Position;
            chunk.StartRotation = chunkObject.Transform.Rotation;
            chunk.FrozenPos = chunk.StartPosition;
            chunk.ForzenRot = chunk.StartRotation;
            chunk.StartBounds = renderer.WorldBounds;
            chunk.Color = pieces.Outside;
            chunks[i] = chunk;
            edit.Chunks.Add(chunk);
            totalMass += body.Mass;
        }

        // Linking needs a second pass, because a neighbour may have a higher index and would not
        // exist yet while the chunks are being created.
        for (int i = 0; i < chunks.Length; i++)
        {
            var neighbours = pieces.Cut.Chunks[i].Neighbours;
            chunks[i].NeighboursArray = new CPhysicsChunk[neighbours.Length];
            for (int n = 0; n < neighbours.Length; n++)
            {
                chunks[i].NeighboursArray[n] = chunks[neighbours[n]];
                chunks[i].Neighbours.Add(chunks[neighbours[n]]);
            }
        }

        // The average uses the masses after the floor was applied; without the check, an empty cut
        // would divide zero by zero and store NaN.
        edit.ChunkMass = chunks.Length > 0 ? totalMass / chunks.Length : 0f;
        edit.TotalMass = totalMass;
        var building = root.AddComponent<CBuilding>();
        building.MainBuilding = main.Transform;
        building.SlicedBuilding = sliced.Transform;
        return building;
    }
}
