using System.Numerics;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Physics;

namespace Hollowmere.Engine.Rendering;

/// <summary>
/// A soft dark disc lying on the ground under a character or an item, so its height and distance
/// read on screen: found by a ray straight down, darkest and tightest when the thing stands on the
/// ground, fainter and wider as it rises, gone past <see cref="MaxDrop"/>. A host draws it on the
/// surface at <see cref="Center"/>, facing <see cref="Normal"/>; a light may move the centre away
/// from itself before drawing.
/// </summary>
/// <param name="Center">Where the disc lies, on the surface below the thing.</param>
/// <param name="Normal">The surface's outward normal there.</param>
/// <param name="Radius">The disc's radius in metres.</param>
/// <param name="Darkness">Opacity at the disc's middle, 0 to 1.</param>
public readonly record struct GroundShadow(Vector3 Center, Vector3 Normal, float Radius, float Darkness)
{
    /// <summary>Highest above the ground a thing still casts a shadow, in metres.</summary>
    public const float MaxDrop = 4f;

    /// <summary>Opacity of the shadow of a thing standing on the ground.</summary>
    public const float ContactDarkness = 0.6f;

    // Furthest a light pushes the shadow, as a share of its radius: the blob stays under its thing.
    private const float MaxShiftShare = 0.5f;

    // The ray starts this far above the thing's base, so a base sunk a little into the ground (a
    // carrot in its bed, feet on a slope) still finds the surface it stands in. A ray that starts
    // inside the thing's own collider passes through it.
    private const float StartAbove = 0.3f;

    /// <summary>
    /// The shadow of a thing of <paramref name="radius"/> whose base is at <paramref name="basePoint"/>,
    /// on the first solid surface below it; false when nothing solid lies within <see cref="MaxDrop"/>.
    /// </summary>
    public static bool TryPlace(PhysicsWorld physics, Vector3 basePoint, float radius, out GroundShadow shadow)
    {
        shadow = default;
        if (!physics.RayCast(basePoint + Vector3.UnitY * StartAbove, -Vector3.UnitY, StartAbove + MaxDrop, out RayHit hit))
        {
            return false;
        }
        float drop = Math.Clamp(hit.Distance - StartAbove, 0f, MaxDrop) / MaxDrop;
        shadow = new GroundShadow(hit.Point, hit.Normal, radius * (1f + 0.6f * drop), ContactDarkness * (1f - drop) * (1f - drop));
        return shadow.Darkness > 0f;
    }

    /// <summary>
    /// The shadow pushed along the surface away from a light at <paramref name="lightPosition"/>
    /// that falls on it with <paramref name="strength"/> (0 to 1 and over): by up to half its
    /// radius for a strong light low to one side, hardly at all for one straight overhead.
    /// </summary>
    public GroundShadow AwayFrom(Vector3 lightPosition, float strength)
    {
        Vector3 fromLight = Center - lightPosition;
        Vector3 along = fromLight - Normal * Vector3.Dot(fromLight, Normal);
        float alongLength = along.Length();
        float distance = fromLight.Length();
        if (alongLength < 1e-4f)
        {
            return this;
        }
        float shift = MaxShiftShare * Radius * Math.Clamp(strength, 0f, 1f) * alongLength / distance;
        return this with { Center = Center + along / alongLength * shift };
    }

    /// <summary>
    /// The shadow radius of a model: a little over half its widest part, so a hat brim or a belly
    /// sets it and a thin limb does not.
    /// </summary>
    public static float RadiusOf(Model model)
    {
        IReadOnlyList<ModelPart> parts = model.Parts;
        float widest = 0f;
        for (int i = 0; i < parts.Count; i++)
        {
            widest = MathF.Max(widest, MathF.Max(parts[i].Size.X, parts[i].Size.Z));
        }
        return 0.55f * widest + 0.15f;
    }
}
