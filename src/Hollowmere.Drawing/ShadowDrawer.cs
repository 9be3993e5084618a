using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Raylib_cs;

namespace Hollowmere.Drawing;

/// <summary>
/// Draws the frame's ground shadows (<see cref="GroundShadow"/>) after the solids: each a disc of
/// full darkness in its middle half fading to nothing at its rim, all in one batch of triangles.
/// They darken what is under them without writing depth, so they never hide one another or the
/// particles; the fog thins them with distance by the shader's own curve.
/// </summary>
internal static class ShadowDrawer
{
    private const int Segments = 12;
    private const float InnerShare = 0.5f;

    // Lifted off the collider's surface over the thin drawn layers that lie on it without one of
    // their own (a path, garden soil, a rug), which would otherwise cover the disc.
    private const float Lift = 0.06f;

    private static readonly Vector2[] Around = MakeAround();

    /// <summary>
    /// Places and draws the shadow of a thing at <paramref name="basePoint"/>, away from the
    /// strongest of <paramref name="lights"/> on it; call between <see cref="Begin"/> and <see cref="End"/>.
    /// </summary>
    public static void Draw(PhysicsWorld physics, Vector3 basePoint, float radius, LightSet lights, in Atmosphere atmosphere, in SceneView view)
    {
        if (!view.MaySee(basePoint, radius * 2f) || !GroundShadow.TryPlace(physics, basePoint, radius, out GroundShadow shadow))
        {
            return;
        }
        if (lights.TryStrongest(basePoint, out Vector3 lightPosition, out float strength))
        {
            shadow = shadow.AwayFrom(lightPosition, strength);
        }
        byte alpha = Colors.ToByte(shadow.Darkness * atmosphere.Clearness(Vector3.Distance(view.Eye, shadow.Center)));
        if (alpha == 0)
        {
            return;
        }
        Vector3 normal = shadow.Normal;
        Vector3 across = Vector3.UnitX - normal * normal.X;
        across = across.LengthSquared() > 1e-6f ? Vector3.Normalize(across) : Vector3.UnitZ;
        // across × along = normal, so the triangles wind counter-clockwise seen from above the surface.
        Vector3 along = Vector3.Cross(normal, across);
        Vector3 center = shadow.Center + normal * Lift;
        for (int i = 0; i < Segments; i++)
        {
            Vector2 a = Around[i];
            Vector2 b = Around[(i + 1) % Segments];
            Vector3 outerA = center + (across * a.X + along * a.Y) * shadow.Radius;
            Vector3 outerB = center + (across * b.X + along * b.Y) * shadow.Radius;
            Vector3 innerA = Vector3.Lerp(center, outerA, InnerShare);
            Vector3 innerB = Vector3.Lerp(center, outerB, InnerShare);
            Triangle(center, alpha, innerA, alpha, innerB, alpha);
            Triangle(innerA, alpha, outerA, 0, outerB, 0);
            Triangle(innerA, alpha, outerB, 0, innerB, alpha);
        }
    }

    /// <summary>Starts the shadows' batch after the solids are drawn.</summary>
    public static void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Triangles);
    }

    /// <summary>Draws the batch and writes depth again.</summary>
    public static void End()
    {
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void Triangle(Vector3 a, byte alphaA, Vector3 b, byte alphaB, Vector3 c, byte alphaC)
    {
        Corner(a, alphaA);
        Corner(b, alphaB);
        Corner(c, alphaC);
    }

    private static void Corner(Vector3 at, byte alpha)
    {
        Rlgl.Color4ub(0, 0, 0, alpha);
        Rlgl.Vertex3f(at.X, at.Y, at.Z);
    }

    private static Vector2[] MakeAround()
    {
        var around = new Vector2[Segments];
        for (int i = 0; i < Segments; i++)
        {
            float angle = i * MathF.Tau / Segments;
            around[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        return around;
    }
}
