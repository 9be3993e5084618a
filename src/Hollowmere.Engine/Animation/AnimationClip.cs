using System.Numerics;

namespace Hollowmere.Engine.Animation;

/// <summary>
/// A named animation of a model's parts: keyframed joint rotations and positions over time. Keys are
/// applied on top of each part's rest pose (rotation: rest then key, about the part's own axes;
/// position: added to the rest position), so one clip file fits every model with the same part names.
/// Between keys rotations turn along the shorter arc and positions move in a line; before the first
/// key and after the last the nearest key holds, so a looping clip should repeat its first key at its end.
/// </summary>
public sealed class AnimationClip
{
    private readonly PartTrack[] tracks;

    internal AnimationClip(string name, float length, bool loop, int layer, PartTrack[] tracks)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Layer = layer;
        this.tracks = tracks;
    }

    /// <summary>The clip's name, which is also the animator state it plays in.</summary>
    public string Name { get; }

    /// <summary>Seconds from start to end.</summary>
    public float Length { get; }

    /// <summary>True when the clip starts over at its end; otherwise its last pose holds.</summary>
    public bool Loop { get; }

    /// <summary>The animator layer the clip's state lives on (0 is the base layer).</summary>
    public int Layer { get; }

    /// <summary>Number of parts the clip moves.</summary>
    public int TrackCount => tracks.Length;

    /// <summary>
    /// Writes the pose at <paramref name="seconds"/> into the parts the clip moves, and marks them in
    /// <paramref name="weights"/> with 1. Other parts are left alone.
    /// </summary>
    internal void Sample(float seconds, ReadOnlySpan<ModelPart> parts, Span<PartPose> poses, Span<float> weights)
    {
        float t = Loop ? Wrap(seconds) : Math.Clamp(seconds, 0f, Length);
        foreach (PartTrack track in tracks)
        {
            ModelPart part = parts[track.Part];
            Vector3 position = part.Position;
            Quaternion rotation = part.Rotation;
            if (track.RotationTimes.Length > 0)
            {
                rotation = part.Rotation * track.RotationAt(t);
            }
            if (track.PositionTimes.Length > 0)
            {
                position += track.PositionAt(t);
            }
            poses[track.Part] = new PartPose(position, rotation);
            weights[track.Part] = 1f;
        }
    }

    private float Wrap(float seconds)
    {
        if (Length <= 0f)
        {
            return 0f;
        }
        float t = seconds % Length;
        return t < 0f ? t + Length : t;
    }
}

/// <summary>The keys of one part in one clip; key times ascend.</summary>
internal sealed class PartTrack(int part, float[] rotationTimes, Quaternion[] rotations, float[] positionTimes, Vector3[] positions)
{
    public int Part { get; } = part;

    public float[] RotationTimes { get; } = rotationTimes;

    public float[] PositionTimes { get; } = positionTimes;

    public Quaternion RotationAt(float t)
    {
        (int i, float amount) = Locate(RotationTimes, t);
        return amount <= 0f ? rotations[i] : Quaternion.Slerp(rotations[i], rotations[i + 1], amount);
    }

    public Vector3 PositionAt(float t)
    {
        (int i, float amount) = Locate(PositionTimes, t);
        return amount <= 0f ? positions[i] : Vector3.Lerp(positions[i], positions[i + 1], amount);
    }

    /// <summary>The key at or before <paramref name="t"/> and how far towards the next one t is.</summary>
    private static (int Index, float Amount) Locate(float[] times, float t)
    {
        if (t <= times[0])
        {
            return (0, 0f);
        }
        int last = times.Length - 1;
        for (int i = 0; i < last; i++)
        {
            if (t < times[i + 1])
            {
                float span = times[i + 1] - times[i];
                return (i, span > 0f ? (t - times[i]) / span : 0f);
            }
        }
        return (last, 0f);
    }
}
