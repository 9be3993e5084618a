using System.Numerics;
using Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>
/// A closed cylinder 1 m across and tall, centred on the origin: one band of side faces and two
/// caps. raylib's own generator cuts the side into eight bands that change nothing on screen (the
/// side is straight and its normals do not vary with height) but cost over four times the triangles.
/// The corners sit where raylib's do, so the outline is the same.
/// </summary>
internal static class CylinderMesh
{
    public static unsafe Mesh Generate(int slices)
    {
        // Side: a bottom and a top ring with outward normals; caps: a centre and a ring each, facing up or down.
        var mesh = new Mesh(4 * slices + 2, 4 * slices);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        Span<Vector3> positions = mesh.VerticesAs<Vector3>();
        Span<Vector3> normals = mesh.NormalsAs<Vector3>();
        Span<ushort> indices = mesh.IndicesAs<ushort>();
        int sideBottom = 0;
        int sideTop = slices;
        int capTop = 2 * slices;
        int capBottom = 3 * slices;
        int topCentre = 4 * slices;
        int bottomCentre = topCentre + 1;
        for (int i = 0; i < slices; i++)
        {
            float angle = 2f * MathF.PI * i / slices;
            var outward = new Vector3(MathF.Sin(angle), 0f, -MathF.Cos(angle));
            Vector3 rim = 0.5f * outward;
            Set(positions, normals, sideBottom + i, rim - 0.5f * Vector3.UnitY, outward);
            Set(positions, normals, sideTop + i, rim + 0.5f * Vector3.UnitY, outward);
            Set(positions, normals, capTop + i, rim + 0.5f * Vector3.UnitY, Vector3.UnitY);
            Set(positions, normals, capBottom + i, rim - 0.5f * Vector3.UnitY, -Vector3.UnitY);
        }
        Set(positions, normals, topCentre, 0.5f * Vector3.UnitY, Vector3.UnitY);
        Set(positions, normals, bottomCentre, -0.5f * Vector3.UnitY, -Vector3.UnitY);

        // Counter-clockwise seen from outside, the side raylib's back-face culling keeps.
        int at = 0;
        for (int i = 0; i < slices; i++)
        {
            int j = (i + 1) % slices;
            Triangle(indices, ref at, sideBottom + i, sideTop + i, sideTop + j);
            Triangle(indices, ref at, sideBottom + i, sideTop + j, sideBottom + j);
            Triangle(indices, ref at, topCentre, capTop + j, capTop + i);
            Triangle(indices, ref at, bottomCentre, capBottom + i, capBottom + j);
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static void Set(Span<Vector3> positions, Span<Vector3> normals, int index, Vector3 position, Vector3 normal)
    {
        positions[index] = position;
        normals[index] = normal;
    }

    private static void Triangle(Span<ushort> indices, ref int at, int a, int b, int c)
    {
        indices[at++] = (ushort)a;
        indices[at++] = (ushort)b;
        indices[at++] = (ushort)c;
    }
}
