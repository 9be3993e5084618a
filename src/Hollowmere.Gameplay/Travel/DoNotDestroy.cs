using Hollowmere.Engine.Scene;

namespace Hollowmere.Gameplay.Travel;

/// <summary>Keeps its object across scene loads, without a duplicate check: each load of its scene adds one more copy.</summary>
public sealed class DoNotDestroy : Component
{
    /// <inheritdoc/>
    protected override void OnCreated() => SceneObject.KeepAcrossLoads();
}
