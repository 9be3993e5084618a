using Hollowmere.Engine.Runtime;

namespace Hollowmere.Engine.Animation;

/// <summary>
/// Turns every enabled model renderer's poses into world matrices at the end of the frame, after
/// everything that moves objects (steps, sequences, late steps, a scene load) has run.
/// </summary>
internal sealed class ModelPoses : IFrameSystem
{
    private readonly List<ModelRenderer> renderers = [];

    public FramePhase Phase => FramePhase.EndOfFrame;

    public void Add(ModelRenderer renderer) => renderers.Add(renderer);

    public void Remove(ModelRenderer renderer) => renderers.Remove(renderer);

    public void Step(Run run)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            renderers[i].UpdateMatrices();
        }
    }
}
