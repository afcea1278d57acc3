/*
 * Cuts a box into a grid of small rigid boxes under one inactive parent. Activating that parent,
 * as Pushes.Burst does, wakes the pieces, and each BodyPiece then times its own fade and sink.
 */
using System.Numerics;
using Brolly.Engine.Physics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Game.Flow;
using Brolly.Game.Levels;

namespace Brolly.Game.Debris;

/// <summary>A fracture body: an inactive child whose direct children are small boxes with their own rigid bodies,
/// on the debris layer, each carrying <see cref="BodyPiece"/> so it sinks away after the break.</summary>
public static class FracturePieces
{
    /// <summary>
    /// Pushes change velocity directly, so this mass does not alter how far they fling a piece.
    /// </summary>
    public const float PieceMass = 0.3f;

    public static SceneObject Create(Scene scene, SceneObject owner, string name, Vector3 centre, Vector3 size,
        (int x, int y, int z) cells, Rgba color, Rgba alternate, LevelManager? levels)
    {
        var fracture = scene.CreateObject(name, centre, owner.Transform);
        fracture.Layer = Layers.Debris;
        var cell = new Vector3(size.X / cells.x, size.Y / cells.y, size.Z / cells.z);
        int n = 0;
        for (int iy = 0; iy < cells.y; iy++)
            for (int ix = 0; ix < cells.x; ix++)
                for (int iz = 0; iz < cells.z; iz++)
                {
                    // Cell middle measured from the box's centre: size 2 in 2 cells gives -0.5 and
                    // 0.5.
                    var local = new Vector3((ix + 0.5f) * cell.X, (iy + 0.5f) * cell.Y, (iz + 0.5f) * cell.Z) - size / 2f;
                    // Pieces must be direct children, because Pushes only looks one level down for
                    // bodies.
                    var piece = scene.CreateObject($"Piece {++n}", local, fracture.Transform);
                    piece.Layer = Layers.Debris;
                    piece.Transform.LocalScale = cell * 0.92f;
                    // Neighbouring cells differ by one in the index sum, so the two colours
                    // alternate.
                    piece.AddComponent<MeshRenderer>().Color = ((ix + iy + iz) & 1) == 0 ? color : alternate;
                    piece.AddComponent<BoxCollider>();
                    piece.AddComponent<Rigidbody>().Mass = PieceMass;
                    // Comes after the renderer is coloured, since AddTo records the colours the
                    // fade works from.
                    BodyPiece.AddTo(piece, levels);
                }
        fracture.SetActive(false);
        return fracture;
    }
}
