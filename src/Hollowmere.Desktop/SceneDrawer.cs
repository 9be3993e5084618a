using System.Numerics;
using Hollowmere.Engine.Rendering;
using Raylib_cs;
using EngineColor = Hollowmere.Engine.Mathematics.Color;
using EngineScene = Hollowmere.Engine.Scene.Scene;

namespace Hollowmere.Desktop;

/// <summary>
/// Reads the run's primitive shapes and draws them, with a floor grid under the scene. Holds no
/// native handles yet; meshes, shaders and models will be cached here.
/// </summary>
internal sealed class SceneDrawer
{
    // Software GL pays for every triangle: spheres and capsules stay low-poly on purpose.
    private const int RoundRings = 6;
    private const int RoundSlices = 12;

    // A shape lower than this share of its width is ground (a lawn, a path) rather than a thing.
    private const float FlatShare = 0.05f;

    private const float AmbientLight = 0.55f;
    private static readonly Vector3 TowardLight = Vector3.Normalize(new Vector3(0.4f, 1f, 0.7f));

    private static readonly WorldBounds EmptySceneBounds = new(new Vector3(-5f, 0f, -5f), new Vector3(5f, 2f, 5f));
    private static readonly Color GridColor = new(46, 50, 60, 255);

    private static readonly Vector3[] FaceNormals =
    [
        Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ,
    ];

    private readonly List<PrimitiveShape> shapes = [];
    private Vector3 gridCenter;
    private int gridHalfLines = 10;

    /// <summary>
    /// Measures the scene, places the floor grid under it and returns a camera on what stands in
    /// it: framing the whole ground would leave everything on it tiny.
    /// </summary>
    public Camera3D FrameScene(EngineScene scene)
    {
        WorldBounds? all = null;
        WorldBounds? standing = null;
        shapes.Clear();
        scene.FindAllActive(shapes);
        foreach (PrimitiveShape shape in shapes)
        {
            WorldBounds bounds = WorldBoundsOf(shape);
            all = all?.Include(bounds) ?? bounds;
            Vector3 extent = bounds.Max - bounds.Min;
            if (extent.Y >= FlatShare * MathF.Max(extent.X, extent.Z))
            {
                standing = standing?.Include(bounds) ?? bounds;
            }
        }
        WorldBounds floor = all ?? EmptySceneBounds;
        Vector3 floorExtent = floor.Max - floor.Min;
        // Just below the lowest shape, so a ground shape covers the grid instead of flickering with it.
        gridCenter = new Vector3(MathF.Round(floor.Center.X), floor.Min.Y - 0.01f, MathF.Round(floor.Center.Z));
        gridHalfLines = (int)MathF.Ceiling(0.5f * MathF.Max(floorExtent.X, floorExtent.Z)) + 5;
        return SceneFraming.FixedCamera(standing ?? floor);
    }

    public void Draw(EngineScene scene)
    {
        DrawGrid();
        shapes.Clear();
        scene.FindAllActive(shapes);
        foreach (PrimitiveShape shape in shapes)
        {
            DrawShape(shape);
        }
    }

    private void DrawGrid()
    {
        float reach = gridHalfLines;
        Rlgl.Begin(DrawMode.Lines);
        Rlgl.Color4ub(GridColor.R, GridColor.G, GridColor.B, GridColor.A);
        for (int i = -gridHalfLines; i <= gridHalfLines; i++)
        {
            Rlgl.Vertex3f(gridCenter.X + i, gridCenter.Y, gridCenter.Z - reach);
            Rlgl.Vertex3f(gridCenter.X + i, gridCenter.Y, gridCenter.Z + reach);
            Rlgl.Vertex3f(gridCenter.X - reach, gridCenter.Y, gridCenter.Z + i);
            Rlgl.Vertex3f(gridCenter.X + reach, gridCenter.Y, gridCenter.Z + i);
        }
        Rlgl.End();
    }

    private static void DrawShape(PrimitiveShape shape)
    {
        Vector3 position = shape.Transform.Position;
        Quaternion rotation = shape.Transform.Rotation;
        Vector3 size = Extent(shape);
        Color fill = ToRaylib(shape.color, 1f);
        Color edge = ToRaylib(shape.color, 0.45f);

        Rlgl.PushMatrix();
        Rlgl.Translatef(position.X, position.Y, position.Z);
        Rotate(rotation);
        switch (shape.kind)
        {
            case ShapeKind.Sphere:
                Rlgl.Scalef(size.X, size.Y, size.Z);
                Raylib.DrawSphereEx(Vector3.Zero, 0.5f, RoundRings, RoundSlices, fill);
                break;
            case ShapeKind.Cylinder:
                Rlgl.Scalef(size.X, size.Y, size.Z);
                Raylib.DrawCylinder(new Vector3(0f, -0.5f, 0f), 0.5f, 0.5f, 1f, RoundSlices, fill);
                Raylib.DrawCylinderWires(new Vector3(0f, -0.5f, 0f), 0.5f, 0.5f, 1f, RoundSlices, edge);
                break;
            case ShapeKind.Capsule:
                // Not scaled as a whole: squashing the end caps would no longer read as a capsule.
                float radius = 0.5f * MathF.Max(size.X, size.Z);
                float halfSpine = MathF.Max(0.5f * size.Y - radius, 0f);
                Raylib.DrawCapsule(new Vector3(0f, -halfSpine, 0f), new Vector3(0f, halfSpine, 0f), radius, RoundSlices, RoundRings / 2, fill);
                break;
            default:
                DrawShadedBox(size, rotation, shape.color);
                Raylib.DrawCubeWires(Vector3.Zero, size.X, size.Y, size.Z, edge);
                break;
        }
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// A box whose faces are shaded by one fixed light, so its sides can be told apart until the
    /// real light and fog arrive.
    /// </summary>
    private static void DrawShadedBox(Vector3 size, Quaternion rotation, EngineColor color)
    {
        Vector3 half = size * 0.5f;
        Rlgl.Begin(DrawMode.Triangles);
        foreach (Vector3 normal in FaceNormals)
        {
            float light = AmbientLight + (1f - AmbientLight) * MathF.Max(Vector3.Dot(Vector3.Transform(normal, rotation), TowardLight), 0f);
            Color shade = ToRaylib(color, light);
            Rlgl.Color4ub(shade.R, shade.G, shade.B, shade.A);
            // With up = normal × across the corners below wind counter-clockwise seen from outside,
            // which is the side raylib's back-face culling keeps.
            Vector3 across = normal.X != 0f ? Vector3.UnitY : Vector3.UnitX;
            Vector3 up = Vector3.Cross(normal, across);
            Vector3 center = normal * half;
            Vector3 a = across * half;
            Vector3 b = up * half;
            Span<Vector3> corners = [center - a - b, center + a - b, center + a + b, center - a + b];
            foreach (int i in (ReadOnlySpan<int>)[0, 1, 2, 0, 2, 3])
            {
                Rlgl.Vertex3f(corners[i].X, corners[i].Y, corners[i].Z);
            }
        }
        Rlgl.End();
    }

    private static void Rotate(Quaternion rotation)
    {
        Quaternion q = Quaternion.Normalize(rotation);
        if (q.W < 0f)
        {
            q = Quaternion.Negate(q);
        }
        float sinHalf = MathF.Sqrt(MathF.Max(1f - q.W * q.W, 0f));
        if (sinHalf < 1e-5f)
        {
            return;
        }
        float degrees = 2f * MathF.Acos(MathF.Min(q.W, 1f)) * 180f / MathF.PI;
        Rlgl.Rotatef(degrees, q.X / sinHalf, q.Y / sinHalf, q.Z / sinHalf);
    }

    private static WorldBounds WorldBoundsOf(PrimitiveShape shape)
    {
        Vector3 half = Vector3.Abs(Extent(shape) * 0.5f);
        Matrix4x4 r = Matrix4x4.CreateFromQuaternion(shape.Transform.Rotation);
        // The box's rotated half extents, projected onto each world axis.
        Vector3 reach = new(
            MathF.Abs(r.M11) * half.X + MathF.Abs(r.M21) * half.Y + MathF.Abs(r.M31) * half.Z,
            MathF.Abs(r.M12) * half.X + MathF.Abs(r.M22) * half.Y + MathF.Abs(r.M32) * half.Z,
            MathF.Abs(r.M13) * half.X + MathF.Abs(r.M23) * half.Y + MathF.Abs(r.M33) * half.Z);
        Vector3 center = shape.Transform.Position;
        return new WorldBounds(center - reach, center + reach);
    }

    /// <summary>The size of the box around the shape, with the object's scale applied.</summary>
    private static Vector3 Extent(PrimitiveShape shape)
    {
        Vector3 size = shape.size;
        Vector3 local = shape.kind switch
        {
            ShapeKind.Sphere => new Vector3(size.X),
            ShapeKind.Cylinder or ShapeKind.Capsule => new Vector3(size.X, size.Y, size.X),
            _ => size,
        };
        return local * shape.Transform.LossyScale;
    }

    private static Color ToRaylib(EngineColor color, float brightness) => new(
        ToByte(color.R * brightness),
        ToByte(color.G * brightness),
        ToByte(color.B * brightness),
        ToByte(color.A));

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
