/*
 * Holds meshes one unit across, which a piece's World matrix stretches to size; generating them
 * uploads to the GPU, so a window must be open.
 */
using Hollowmere.Engine.Rendering;
using Raylib_cs;

namespace Hollowmere.RaylibBaseline;

/// <summary>raylib's generated meshes at the detail the game first shipped with, one per piece kind.</summary>
internal sealed class UnitMeshes : IDisposable
{
    private const int RoundRings = 8;
    private const int RoundSlices = 14;

    private readonly Mesh box = Raylib.GenMeshCube(1f, 1f, 1f);
    private readonly Mesh sphere = Raylib.GenMeshSphere(0.5f, RoundRings, RoundSlices);
    /// <summary>
    /// Stands from y 0 to 1, so Piece lowers it by 0.5 before scaling.
    /// </summary>
    private readonly Mesh cylinder = Raylib.GenMeshCylinder(0.5f, 1f, RoundSlices);

    public Mesh Of(ShapeKind kind) => kind switch
    {
        ShapeKind.Sphere => sphere,
        ShapeKind.Cylinder => cylinder,
        _ => box,
    };

    public void Dispose()
    {
        Raylib.UnloadMesh(box);
        Raylib.UnloadMesh(sphere);
        Raylib.UnloadMesh(cylinder);
    }
}
