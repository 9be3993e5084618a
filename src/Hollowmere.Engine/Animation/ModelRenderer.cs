using System.Numerics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.Animation;

/// <summary>
/// Shows a <see cref="Model"/> at its object's transform. Each part's local pose starts at rest and
/// is moved by an <see cref="Animator"/> if there is one; at the end of every frame the engine turns
/// the poses into <see cref="PartMatrices"/>, which is all the drawing host needs. Disabling the
/// component hides the model; an animator keeps posing it meanwhile, so it reappears in step.
/// </summary>
public sealed class ModelRenderer : Component, IRenderable
{
    /// <summary>The model shown.</summary>
    public Model? model;

    /// <summary>When set, its colour tints every part (a material swap changes it at run time).</summary>
    public Material? material;

    private Model? bound;
    private PartPose[] poses = [];
    private Matrix4x4[] joints = [];
    private Matrix4x4[] matrices = [];
    // Buffers for the model of creation time, made then (at a load), so a renderer first shown in
    // play (a monster woken by a timed hook) binds without making them in that frame.
    private Model? madeFor;
    private (PartPose[] Poses, Matrix4x4[] Joints, Matrix4x4[] Matrices)? made;

    /// <inheritdoc/>
    public Material? Material { get => material; set => material = value; }

    /// <summary>True when the host should draw the model now.</summary>
    public bool IsShown => IsOperating && model is not null;

    /// <summary>Each part's joint relative to its parent, in <see cref="Model.Parts"/> order.</summary>
    public ReadOnlySpan<PartPose> LocalPoses
    {
        get
        {
            Bind();
            return poses;
        }
    }

    /// <summary>
    /// Each part's shape centre in the world, in <see cref="Model.Parts"/> order, as of the end of the
    /// last frame (or of enabling). System.Numerics convention: row vectors, translation in M41..M43.
    /// The object's scale is included; the part's <see cref="ModelPart.Size"/> is not, so the host
    /// draws the part's primitive at its size under this matrix.
    /// </summary>
    public ReadOnlySpan<Matrix4x4> PartMatrices => matrices;

    /// <summary>World position of a part's shape centre (a hand to hold a tool), or the object's position for an unknown part.</summary>
    public Vector3 PartPosition(string partName)
    {
        int index = model?.FindPart(partName) ?? -1;
        return index >= 0 && index < matrices.Length ? matrices[index].Translation : Transform.Position;
    }

    /// <summary>Pose buffer the animator writes; rebuilt at rest when the model changed.</summary>
    internal Span<PartPose> WritablePoses
    {
        get
        {
            Bind();
            return poses;
        }
    }

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        Run.Registry.GetOrCreate<ModelPoses>().Add(this);
        UpdateMatrices();
    }

    /// <inheritdoc/>
    protected override void OnDisabled() => Run.Registry.GetOrCreate<ModelPoses>().Remove(this);

    /// <summary>Composes part matrices from the local poses and the object's transform.</summary>
    internal void UpdateMatrices()
    {
        Bind();
        if (bound is null)
        {
            return;
        }
        Matrix4x4 objectWorld = Matrix4x4.CreateScale(Transform.WorldScale)
            * Matrix4x4.CreateFromQuaternion(Transform.Rotation)
            * Matrix4x4.CreateTranslation(Transform.Position);
        ReadOnlySpan<ModelPart> parts = bound.PartSpan;
        for (int i = 0; i < parts.Length; i++)
        {
            ModelPart part = parts[i];
            Matrix4x4 local = Matrix4x4.CreateFromQuaternion(poses[i].Rotation) * Matrix4x4.CreateTranslation(poses[i].Position);
            joints[i] = local * (part.Parent < 0 ? objectWorld : joints[part.Parent]);
            matrices[i] = Matrix4x4.CreateTranslation(part.Offset) * joints[i];
        }
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        madeFor = model;
        made = Buffers(model?.Parts.Count ?? 0);
    }

    private static (PartPose[], Matrix4x4[], Matrix4x4[]) Buffers(int count) => (new PartPose[count], new Matrix4x4[count], new Matrix4x4[count]);

    private void Bind()
    {
        if (ReferenceEquals(bound, model))
        {
            return;
        }
        bound = model;
        int count = model?.Parts.Count ?? 0;
        (poses, joints, matrices) = made is { } buffers && ReferenceEquals(madeFor, model) ? buffers : Buffers(count);
        made = null;
        for (int i = 0; i < count; i++)
        {
            poses[i] = model!.Parts[i].RestPose;
        }
    }
}
