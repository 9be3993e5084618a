using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.Particles;

/// <summary>
/// Delivers the particle hits of the frame in the physics phase, beside the trigger moments: each
/// hit goes to every component on the emitter's object, in the order the particles hit.
/// </summary>
public sealed class ParticleCollisions : IFrameSystem
{
    private readonly List<ParticleEmitter> emitters = [];
    private readonly List<SceneObject> delivering = [];

    /// <inheritdoc/>
    public FramePhase Phase => FramePhase.Physics;

    /// <inheritdoc/>
    public void Step(Run run)
    {
        for (int e = 0; e < emitters.Count; e++)
        {
            ParticleEmitter emitter = emitters[e];
            if (emitter.PendingHits.Count == 0)
            {
                continue;
            }
            delivering.Clear();
            delivering.AddRange(emitter.PendingHits);
            emitter.PendingHits.Clear();
            ListView<Component> components = emitter.SceneObject.Components;
            for (int h = 0; h < delivering.Count; h++)
            {
                for (int c = 0; c < components.Count; c++)
                {
                    run.DeliverBodyMoment(components[c], BodyMoment.ParticleHit, delivering[h]);
                }
            }
        }
    }

    internal void Add(ParticleEmitter emitter)
    {
        emitters.Add(emitter);
        delivering.EnsureCapacity(emitter.PendingHits.Capacity);
    }

    internal void Remove(ParticleEmitter emitter) => emitters.Remove(emitter);
}
