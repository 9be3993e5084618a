using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Sequences;

namespace Hollowmere.Gameplay.World;

/// <summary>Gives its object's renderer another material after a delay, at start or when told.</summary>
public sealed class MaterialSwap : Component
{
    /// <summary>Start the delayed swap at start.</summary>
    public bool swapOnStart;

    /// <summary>Seconds before the swap.</summary>
    [ValueRange(0, 3600)]
    public float timer;

    /// <summary>The material swapped in.</summary>
    public Material? swapMaterial;

    /// <summary>Swaps the material after <see cref="timer"/> seconds.</summary>
    [HookEntryPoint]
    public void SwapMaterial() => StartSequence(SwapMatAfterTime());

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        if (swapOnStart)
        {
            StartSequence(SwapMatAfterTime());
        }
    }

    private IEnumerator<Wait> SwapMatAfterTime()
    {
        yield return Wait.Seconds(timer);
        // A model's material comes first, as the animated mesh; a plain shape otherwise.
        IRenderable? renderer = (IRenderable?)SceneObject.Get<Engine.Animation.ModelRenderer>() ?? SceneObject.Get<IRenderable>();
        if (renderer is not null)
        {
            renderer.Material = swapMaterial;
        }
    }
}
