using System.Numerics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.Physics;

/// <summary>
/// What a shape's world pose was last computed from: its transform's change stamp and its own
/// shape values. A shape whose object has not moved and whose values are the same keeps its pose;
/// computing it again would give the very same pose, at the price of walking the parent chain
/// several times.
/// </summary>
internal struct PoseInputs
{
    private long stamp;
    private Vector3 center;
    private Vector4 shape;
    private bool known;

    /// <summary>True when the pose is up to date; otherwise records the inputs of the pose about to be computed.</summary>
    public bool Unchanged(Transform transform, Vector3 shapeCenter, Vector4 shapeValues)
    {
        long now = transform.WorldChangeStamp;
        if (known && now == stamp && shapeCenter == center && shapeValues == shape)
        {
            return true;
        }
        stamp = now;
        center = shapeCenter;
        shape = shapeValues;
        known = true;
        return false;
    }

    /// <summary>The pose was set by other means (a move), so the next refresh computes it again.</summary>
    public void Forget() => known = false;
}
