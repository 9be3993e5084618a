using System.Numerics;
using System.Runtime.InteropServices;
using Hollowmere.Drawing;
using Raylib_cs;

namespace Hollowmere.Desktop;

/// <summary>
/// One unit mesh drawn for many shapes in one call. Software GL pays a fixed price for every draw
/// call, so the shapes of a frame are gathered per mesh (their placements, normal placements and
/// colours, glows and light slots into a per-instance vertex buffer on the mesh's vertex array) and
/// drawn together when the frame's solids end, one call for each program of the scene shader they
/// take (<see cref="ScenePrograms"/>: one per count of lights on them). Standing shapes are drawn
/// nearest first, so the depth test spares the shading of what they hide; ground layers (flat
/// shapes) are drawn apart, after every standing shape (whatever stands on them hides part of
/// them), the highest first (a path hides the lawn it lies on), layers of one height in the order
/// they were added, a call for each run of them taking the same program. Blending, which software
/// GL pays for at every pixel, is on only for a call that holds a see-through shape.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    // Instances one call uploads; more are drawn in further calls.
    private const int Capacity = 1024;
    private const int AttributesPerInstance = 8;
    private const int FloatType = 0x1406;

    private readonly Mesh mesh;
    private readonly uint buffer;
    private readonly Instances[] standing;
    private readonly Instances flat;

    /// <summary>Draws <paramref name="mesh"/> for the shapes gathered in <paramref name="shapes"/>, which only this batch may use.</summary>
    public MeshBatch(Mesh mesh, Shapes shapes)
    {
        this.mesh = mesh;
        standing = shapes.Standing;
        flat = shapes.Flat;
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
    /// standing shapes or the ground layers (<paramref name="isFlat"/>).
    /// </summary>
    public void Add(in Matrix4x4 world, Color color, float glow, Vector4 lightSlots, float distance, bool isFlat)
    {
        int program = ScenePrograms.LightProgramFor(lightSlots);
        Instances into = isFlat ? flat : standing[program];
        // Normals go through the inverse transpose, so uneven scale leaves them at right angles to the surface.
        Matrix4x4.Invert(world, out Matrix4x4 inverse);
        // A flat layer's key is its top, highest first; depths that tie are then settled as in the order added.
        float first = isFlat ? -(world.M42 + 0.5f * (MathF.Abs(world.M12) + MathF.Abs(world.M22) + MathF.Abs(world.M32))) : distance;
        into.Add(first, program, new Instance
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
        });
    }

    /// <summary>Whether standing shapes taking light program <paramref name="program"/> were added since they were last drawn.</summary>
    public bool HasStanding(int program) => standing[program].Count > 0;

    /// <summary>Draws the standing shapes of light program <paramref name="program"/> added since they were last drawn, nearest first; that program must be current.</summary>
    public void DrawStanding(int program)
    {
        Instances batch = standing[program];
        Array.Sort(batch.Keys, batch.Items, 0, batch.Count);
        Draw(batch, 0, batch.Count);
        batch.Clear();
    }

    /// <summary>Draws the ground layers added since they were last drawn, the highest first, each run in its program.</summary>
    public void DrawFlat(ScenePrograms programs)
    {
        Array.Sort(flat.Keys, flat.Items, 0, flat.Count);
        int start = 0;
        for (int i = 1; i <= flat.Count; i++)
        {
            if (i == flat.Count || flat.Keys[i].Program != flat.Keys[start].Program)
            {
                programs.Use(flat.Keys[start].Program);
                Draw(flat, start, i - start);
                start = i;
            }
        }
        flat.Clear();
    }

    private void Draw(Instances batch, int first, int count)
    {
        if (count == 0)
        {
            return;
        }
        // Off, an opaque shape's colour is written as blending would leave it.
        if (batch.SeeThrough > 0)
        {
            Rlgl.EnableColorBlend();
        }
        Rlgl.EnableVertexArray(mesh.VaoId);
        for (int done = 0; done < count; done += Capacity)
        {
            int part = Math.Min(Capacity, count - done);
            fixed (Instance* data = &batch.Items[first + done])
            {
                Rlgl.UpdateVertexBuffer(buffer, data, part * sizeof(Instance), 0);
            }
            if (mesh.Indices is null)
            {
                Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, part);
            }
            else
            {
                Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, part);
            }
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableColorBlend();
    }

    /// <summary>Releases the instance buffer and the mesh.</summary>
    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(buffer);
        Raylib.UnloadMesh(mesh);
    }

    /// <summary>
    /// The lists a batch gathers its shapes in, standing ones per light program and ground layers:
    /// large arrays, and nothing of GL, so they can be made on another thread before the window is up.
    /// </summary>
    public sealed class Shapes
    {
        public Shapes()
        {
            Standing = new Instances[ScenePrograms.LightPrograms];
            for (int i = 0; i < Standing.Length; i++)
            {
                Standing[i] = new Instances();
            }
        }

        internal Instances[] Standing { get; }

        internal Instances Flat { get; } = new();
    }

    /// <summary>Shapes waiting to be drawn, with their draw order and light programs; grows past a frame's most, then stays.</summary>
    internal sealed class Instances
    {
        public Instance[] Items = new Instance[Capacity];
        public Order[] Keys = new Order[Capacity];
        public int Count;
        public int SeeThrough;

        public void Add(float first, int program, in Instance instance)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, 2 * Count);
                Array.Resize(ref Keys, 2 * Count);
            }
            Keys[Count] = new Order(first, Count, program);
            Items[Count++] = instance;
            if (instance.Color.W < 1f)
            {
                SeeThrough++;
            }
        }

        public void Clear()
        {
            Count = 0;
            SeeThrough = 0;
        }
    }

    /// <summary>Where a shape comes in the drawing: by <see cref="First"/>, then as added; and the light program it takes.</summary>
    internal readonly record struct Order(float First, int Added, int Program) : IComparable<Order>
    {
        public int CompareTo(Order other) => First != other.First ? First.CompareTo(other.First) : Added.CompareTo(other.Added);
    }

    [StructLayout(LayoutKind.Sequential)]
    internal struct Instance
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
