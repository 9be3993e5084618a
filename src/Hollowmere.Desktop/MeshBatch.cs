using System.Numerics;
using System.Runtime.InteropServices;
using Hollowmere.Drawing;
using Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>
/// One unit mesh drawn for many shapes in one call. Software GL pays a fixed price for every draw
/// call, so the shapes of a frame are gathered per mesh (their placements, normal placements and
/// colours, glows and light slots into a per-instance vertex buffer on the mesh's vertex array) and drawn together when
/// the frame's solids end, or when the buffer is full. Standing shapes are drawn nearest first,
/// so the depth test spares the shading of what they hide; ground layers (flat shapes) are drawn
/// apart, after every standing shape (whatever stands on them hides part of them) and in the order
/// they were added.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    private const int Capacity = 1024;
    private const int AttributesPerInstance = 8;
    private const int FloatType = 0x1406;

    private readonly Mesh mesh;
    private readonly uint buffer;
    private readonly Instances standing = new();
    private readonly Instances flat = new();

    public MeshBatch(Mesh mesh)
    {
        this.mesh = mesh;
        Rlgl.EnableVertexArray(mesh.VaoId);
        // Loading a buffer leaves it bound, so the attribute pointers below read from it.
        buffer = Rlgl.LoadVertexBuffer(null, Capacity * sizeof(Instance), true);
        for (int i = 0; i < AttributesPerInstance; i++)
        {
            uint location = (uint)(ShaderSources.FirstInstanceLocation + i);
            Rlgl.SetVertexAttribute(location, 4, FloatType, false, sizeof(Instance), i * sizeof(Vector4));
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>
    /// Adds a shape under <paramref name="world"/> (System.Numerics, row vectors, affine), glowing by
    /// <paramref name="glow"/> and lit by the lights in <paramref name="lightSlots"/>
    /// (<see cref="LightShading.SlotsFor"/>), at <paramref name="distance"/> from the eye, to the
    /// standing shapes or the ground layers (<paramref name="isFlat"/>); draws those first when
    /// they are full.
    /// </summary>
    public void Add(in Matrix4x4 world, Color color, float glow, Vector4 lightSlots, float distance, bool isFlat)
    {
        Instances into = isFlat ? flat : standing;
        if (into.Count == Capacity)
        {
            Draw(into, sorted: !isFlat);
        }
        // Normals go through the inverse transpose, so uneven scale leaves them at right angles to the surface.
        Matrix4x4.Invert(world, out Matrix4x4 inverse);
        into.Distances[into.Count] = distance;
        into.Items[into.Count++] = new Instance
        {
            // An affine placement's w column is (0, 0, 0, 1): it carries the light slots instead.
            Row0 = new Vector4(world.M11, world.M12, world.M13, lightSlots.X),
            Row1 = new Vector4(world.M21, world.M22, world.M23, lightSlots.Y),
            Row2 = new Vector4(world.M31, world.M32, world.M33, lightSlots.Z),
            Row3 = new Vector4(world.M41, world.M42, world.M43, lightSlots.W),
            Normal0 = new Vector4(inverse.M11, inverse.M21, inverse.M31, glow),
            Normal1 = new Vector4(inverse.M12, inverse.M22, inverse.M32, 0f),
            Normal2 = new Vector4(inverse.M13, inverse.M23, inverse.M33, 0f),
            Color = new Vector4(color.R, color.G, color.B, color.A) / 255f,
        };
    }

    /// <summary>Draws the standing shapes added since they were last drawn, nearest first; the instanced shader must be current.</summary>
    public void DrawStanding() => Draw(standing, sorted: true);

    /// <summary>Draws the ground layers added since they were last drawn, in the order they came; the instanced shader must be current.</summary>
    public void DrawFlat() => Draw(flat, sorted: false);

    private void Draw(Instances batch, bool sorted)
    {
        int count = batch.Count;
        if (count == 0)
        {
            return;
        }
        if (sorted)
        {
            Array.Sort(batch.Distances, batch.Items, 0, count);
        }
        Rlgl.EnableVertexArray(mesh.VaoId);
        fixed (Instance* data = batch.Items)
        {
            Rlgl.UpdateVertexBuffer(buffer, data, count * sizeof(Instance), 0);
        }
        if (mesh.Indices is null)
        {
            Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        }
        else
        {
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        }
        Rlgl.DisableVertexArray();
        batch.Count = 0;
    }

    /// <summary>Releases the instance buffer and the mesh.</summary>
    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(buffer);
        Raylib.UnloadMesh(mesh);
    }

    private sealed class Instances
    {
        public readonly Instance[] Items = new Instance[Capacity];
        public readonly float[] Distances = new float[Capacity];
        public int Count;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Instance
    {
        public Vector4 Row0;
        public Vector4 Row1;
        public Vector4 Row2;
        public Vector4 Row3;
        public Vector4 Normal0;
        public Vector4 Normal1;
        public Vector4 Normal2;
        public Vector4 Color;
    }
}
