using System.Numerics;
using Hollowmere.Drawing;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Rendering;
using Raylib_cs;
using EngineColor = Hollowmere.Engine.Mathematics.Color;

namespace Hollowmere.RaylibBaseline;

/// <summary>
/// One unit mesh of <see cref="Kind"/> (box, sphere or cylinder, see <see cref="UnitMeshes"/>)
/// placed by <see cref="World"/> (System.Numerics, row vectors) in its surface colour: what a shape
/// or a model part comes to. A capsule comes to a body and two end spheres, so its round ends are
/// not squashed.
/// </summary>
internal readonly record struct Piece(ShapeKind Kind, Matrix4x4 World, Color Color, Shine Shine)
{
    /// <summary>The pieces of a shape, in its material's colour when it has one.</summary>
    public static void OfShape(PrimitiveShape shape, List<Piece> into)
    {
        Matrix4x4 placement = Matrix4x4.CreateFromQuaternion(shape.Transform.Rotation) * Matrix4x4.CreateTranslation(shape.Transform.Position);
        Vector3 extent = Extent(shape.kind, shape.size) * shape.Transform.WorldScale;
        // Lit as the game lights it: by the lights nearest the sphere round the whole shape.
        var shine = new Shine(shape.Transform.Position, 0.5f * extent.Length(), shape.SurfaceGlow);
        Add(shape.kind, extent, placement, Colors.ToRaylib(shape.SurfaceColor), shine, into);
    }

    /// <summary>The pieces of a posed model, each part's colour under the model's tint.</summary>
    public static void OfModel(ModelRenderer renderer, List<Piece> into)
    {
        IReadOnlyList<ModelPart> parts = renderer.model!.Parts;
        ReadOnlySpan<Matrix4x4> matrices = renderer.PartMatrices;
        EngineColor tint = renderer.material?.Color ?? EngineColor.White;
        for (int i = 0; i < Math.Min(parts.Count, matrices.Length); i++)
        {
            ModelPart part = parts[i];
            EngineColor c = part.Color;
            Vector3 extent = Extent(part.Kind, part.Size);
            float scale = new Vector3(matrices[i].M11, matrices[i].M12, matrices[i].M13).Length();
            var shine = new Shine(matrices[i].Translation, 0.5f * extent.Length() * scale, renderer.material?.Glow ?? 0f);
            Add(part.Kind, extent, matrices[i], Colors.ToRaylib(new EngineColor(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A)), shine, into);
        }
    }

    private static void Add(ShapeKind kind, Vector3 extent, Matrix4x4 placement, Color color, Shine shine, List<Piece> into)
    {
        switch (kind)
        {
            case ShapeKind.Box:
            case ShapeKind.Sphere:
                into.Add(new Piece(kind, Matrix4x4.CreateScale(extent) * placement, color, shine));
                break;
            case ShapeKind.Cylinder:
                into.Add(Cylinder(extent, placement, color, shine));
                break;
            default:
                float diameter = MathF.Max(extent.X, extent.Z);
                float spine = MathF.Max(extent.Y - diameter, 0f);
                if (spine > 0f)
                {
                    into.Add(Cylinder(new Vector3(diameter, spine, diameter), placement, color, shine));
                }
                Matrix4x4 ball = Matrix4x4.CreateScale(diameter);
                into.Add(new Piece(ShapeKind.Sphere, ball * Matrix4x4.CreateTranslation(0f, 0.5f * spine, 0f) * placement, color, shine));
                into.Add(new Piece(ShapeKind.Sphere, ball * Matrix4x4.CreateTranslation(0f, -0.5f * spine, 0f) * placement, color, shine));
                break;
        }
    }

    // raylib's cylinder stands on its base; shapes are placed by their centres.
    private static Piece Cylinder(Vector3 extent, Matrix4x4 placement, Color color, Shine shine) =>
        new(ShapeKind.Cylinder, Matrix4x4.CreateTranslation(0f, -0.5f, 0f) * Matrix4x4.CreateScale(extent) * placement, color, shine);

    private static Vector3 Extent(ShapeKind kind, Vector3 size) => kind switch
    {
        ShapeKind.Sphere => new Vector3(size.X),
        ShapeKind.Cylinder or ShapeKind.Capsule => new Vector3(size.X, size.Y, size.X),
        _ => size,
    };
}

/// <summary>What picks a piece's point lights and how it glows: the sphere round its whole shape, as the game takes it.</summary>
internal readonly record struct Shine(Vector3 Center, float Radius, float Glow);
