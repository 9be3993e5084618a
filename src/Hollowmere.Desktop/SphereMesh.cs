using System.Numerics;
using Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>
/// raylib's sphere, 1 m across, with its corners shared. The generator writes three corners of
/// their own for every triangle, so software GL lights each corner of the surface five or six times
/// over, and it keeps the zero-area triangles that meet at the poles. Here every distinct corner is
/// kept once and the triangles index them, the zero-area ones left out: the very same triangles,
/// the same picture, about a fifth of the vertex work.
/// </summary>
internal static class SphereMesh
{
    public static unsafe Mesh Generate(int rings, int slices)
    {
        Mesh source = Raylib.GenMeshSphere(0.5f, rings, slices);
        try
        {
            var corners = new Dictionary<(Vector3 Position, Vector3 Normal), ushort>();
            var positions = new List<Vector3>();
            var normals = new List<Vector3>();
            var triangles = new List<ushort>();
            Span<Vector3> sourcePositions = source.VerticesAs<Vector3>();
            Span<Vector3> sourceNormals = source.NormalsAs<Vector3>();
            for (int t = 0; t + 2 < source.VertexCount; t += 3)
            {
                Vector3 a = sourcePositions[t], b = sourcePositions[t + 1], c = sourcePositions[t + 2];
                if (a == b || b == c || a == c)
                {
                    continue;
                }
                for (int k = t; k < t + 3; k++)
                {
                    var corner = (sourcePositions[k], sourceNormals[k]);
                    if (!corners.TryGetValue(corner, out ushort index))
                    {
                        index = (ushort)positions.Count;
                        corners.Add(corner, index);
                        positions.Add(corner.Item1);
                        normals.Add(corner.Item2);
                    }
                    triangles.Add(index);
                }
            }
            var mesh = new Mesh(positions.Count, triangles.Count / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocIndices();
            positions.CopyTo(mesh.VerticesAs<Vector3>());
            normals.CopyTo(mesh.NormalsAs<Vector3>());
            triangles.CopyTo(mesh.IndicesAs<ushort>());
            Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }
        finally
        {
            Raylib.UnloadMesh(source);
        }
    }
}
