using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Gameplay.Travel;

/// <summary>A root whose children survive scene loads: the first of the run stays, and a later one (its scene loaded again) removes its own object.</summary>
[OnePerScene]
public sealed class Persistence : Component
{
    /// <summary>The one kept for the run; unset until the first is created.</summary>
    public static Persistence? instance => Run.Current.Registry.SingletonOf<Persistence>();

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        if (!Run.Registry.ClaimSingleton(this))
        {
            SceneObject.Destroy();
        }
    }
}
