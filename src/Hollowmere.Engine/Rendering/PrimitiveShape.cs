using System.Numerics;
using Hollowmere.Engine.Mathematics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Engine.Rendering;

/// <summary>A solid primitive drawn at its object's transform; the first thing the drawing host knows how to show.</summary>
public sealed class PrimitiveShape : Component, IRenderable
{
    /// <summary>Which primitive.</summary>
    public ShapeKind kind = ShapeKind.Box;

    /// <summary>Surface colour.</summary>
    public Color color = Color.White;

    /// <summary>When set, its colour replaces <see cref="color"/> (a material swap changes it at run time).</summary>
    public Material? material;

    /// <summary>The colour drawn: the material's when there is one.</summary>
    public Color SurfaceColor => material?.Color ?? color;

    /// <summary>How much the surface glows: its material's, none without one.</summary>
    public float SurfaceGlow => material?.Glow ?? 0f;

    /// <inheritdoc/>
    public Material? Material { get => material; set => material = value; }

    /// <summary>Size before the object's scale: the extents of the box, or of the box the round shape fills (a sphere with uneven extents is an ellipsoid).</summary>
    [ValueRange(0, 1e5)]
    public Vector3 size = Vector3.One;
}

/// <summary>The primitives the host can draw.</summary>
public enum ShapeKind
{
    /// <summary>A box of <c>size</c>.</summary>
    Box,

    /// <summary>A sphere (or ellipsoid) filling <c>size</c>.</summary>
    Sphere,

    /// <summary>An upright cylinder filling <c>size</c> (height <c>size.Y</c>).</summary>
    Cylinder,

    /// <summary>An upright capsule filling <c>size</c> (height <c>size.Y</c>, caps included).</summary>
    Capsule,
}
