using System.Numerics;
using Hollowmere.Engine.Assets;
using Hollowmere.Engine.Mathematics;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Engine.Animation;

/// <summary>
/// A character or prop built from primitive parts in a hierarchy, with its named clips. Read from
/// content/models by <see cref="ModelFiles"/>; immutable, so one model serves every object showing it.
/// </summary>
public sealed class Model : Asset
{
    private readonly ModelPart[] parts;
    private readonly AnimationClip[] clips;

    internal Model(string name, ModelPart[] parts, AnimationClip[] clips)
        : base(name)
    {
        this.parts = parts;
        this.clips = clips;
        int highest = 0;
        foreach (AnimationClip clip in clips)
        {
            highest = Math.Max(highest, clip.Layer);
        }
        LayerCount = highest + 1;
    }

    /// <summary>The parts, every parent listed before its children.</summary>
    public IReadOnlyList<ModelPart> Parts => parts;

    /// <summary>The clips, in file order.</summary>
    public IReadOnlyList<AnimationClip> Clips => clips;

    /// <summary>Number of animation layers the clips use (at least one, the base layer).</summary>
    public int LayerCount { get; }

    internal ReadOnlySpan<ModelPart> PartSpan => parts;

    /// <summary>Index of the part with the name, or −1.</summary>
    public int FindPart(string partName)
    {
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i].Name == partName)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The clip with the name, or null.</summary>
    public AnimationClip? FindClip(string clipName)
    {
        foreach (AnimationClip clip in clips)
        {
            if (clip.Name == clipName)
            {
                return clip;
            }
        }
        return null;
    }
}

/// <summary>
/// One primitive of a model. <see cref="Position"/> and <see cref="Rotation"/> place the part's joint
/// in its parent's space (a shoulder, a hinge); the shape's centre sits <see cref="Offset"/> from the
/// joint, so clips turn a limb about its joint rather than its middle.
/// </summary>
public sealed class ModelPart
{
    internal ModelPart(string name, int index, int parent, ShapeKind kind, Vector3 position, Quaternion rotation, Vector3 offset, Vector3 size, Color color)
    {
        Name = name;
        Index = index;
        Parent = parent;
        Kind = kind;
        Position = position;
        Rotation = rotation;
        Offset = offset;
        Size = size;
        Color = color;
    }

    /// <summary>Name clips and lookups use.</summary>
    public string Name { get; }

    /// <summary>Position in <see cref="Model.Parts"/>.</summary>
    public int Index { get; }

    /// <summary>Index of the parent part, or −1 for a part hung on the object itself.</summary>
    public int Parent { get; }

    /// <summary>Which primitive is drawn.</summary>
    public ShapeKind Kind { get; }

    /// <summary>Rest position of the joint relative to the parent part's joint (or the object).</summary>
    public Vector3 Position { get; }

    /// <summary>Rest rotation of the joint relative to the parent.</summary>
    public Quaternion Rotation { get; }

    /// <summary>Centre of the shape relative to the joint, in the joint's space.</summary>
    public Vector3 Offset { get; }

    /// <summary>Shape size as for <see cref="PrimitiveShape.size"/>: box extents, or diameter and height for round shapes.</summary>
    public Vector3 Size { get; }

    /// <summary>Surface colour.</summary>
    public Color Color { get; }

    /// <summary>The rest pose of the joint.</summary>
    public PartPose RestPose => new(Position, Rotation);
}

/// <summary>A joint's local placement relative to its parent.</summary>
public readonly record struct PartPose(Vector3 Position, Quaternion Rotation)
{
    /// <summary>Interpolates position linearly and rotation along the shorter arc.</summary>
    public static PartPose Blend(in PartPose from, in PartPose to, float amount) =>
        new(Vector3.Lerp(from.Position, to.Position, amount), Quaternion.Slerp(from.Rotation, to.Rotation, amount));
}
