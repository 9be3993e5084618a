using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.Runtime;

/// <summary>
/// The scene objects whose destruction was asked for, and their destruction: disabled moments of
/// every doomed component, then destroyed moments, then the objects go. Inside a frame that waits
/// for the frame's end; outside one it happens at once.
/// </summary>
internal sealed class DestructionQueue
{
    private const int RoomForObjects = 32;

    private readonly Run run;
    // Room made with the run for a few dozen objects destroyed in a frame: an object is often
    // destroyed by a timed sequence's last step, in a frame with no event of its own, which
    // should not allocate. The batch being carried out is kept between flushes for the same reason.
    private readonly List<SceneObject> queue = new(RoomForObjects);
    private readonly List<SceneObject> reusedBatch = new(RoomForObjects);
    private readonly List<Component> doomedComponents = new(4 * RoomForObjects);
    private readonly HashSet<SceneObject> doomedObjects = new(RoomForObjects);
    private bool flushing;

    public DestructionQueue(Run run)
    {
        this.run = run;
    }

    /// <summary>Destroys the object and its children at the end of the current frame.</summary>
    public void Destroy(SceneObject sceneObject)
    {
        if (!sceneObject.IsAlive)
        {
            return;
        }
        MarkDestroyRequested(sceneObject);
        queue.Add(sceneObject);
        // A destruction asked for by a destroyed moment is picked up by the flush already running.
        if (!run.InFrame && !flushing)
        {
            Flush();
        }
    }

    /// <summary>Queues an object already marked for destruction (moved under a dying parent) so it is destroyed with the rest.</summary>
    public void Queue(SceneObject sceneObject)
    {
        if (!sceneObject.destroyed && !queue.Contains(sceneObject))
        {
            queue.Add(sceneObject);
        }
    }

    /// <summary>Destroys every root object that is neither kept across loads nor being built (a scene load's unloading).</summary>
    public void DestroyUnkept()
    {
        foreach (SceneObject sceneObject in run.Scene.Objects)
        {
            if (sceneObject.Transform.Parent is null && !sceneObject.keep && !sceneObject.building && sceneObject.IsAlive)
            {
                MarkDestroyRequested(sceneObject);
                queue.Add(sceneObject);
            }
        }
        Flush();
    }

    /// <summary>Drops the destroyed components and objects from the per-frame lists and the scene.</summary>
    public void ForgetDestroyed()
    {
        run.Lifecycle.Forget();
        run.Scene.Forget();
    }

    /// <summary>Carries out every queued destruction, with those the destroyed moments ask for.</summary>
    public void Flush()
    {
        if (queue.Count == 0)
        {
            return;
        }
        // A flush started from inside another (a scene loaded by a destroyed moment) works in a list of its own.
        List<SceneObject> working = flushing ? [] : reusedBatch;
        flushing = true;
        try
        {
            FlushQueue(working);
        }
        finally
        {
            flushing = false;
        }
    }

    private static void MarkDestroyRequested(SceneObject sceneObject)
    {
        sceneObject.destroyRequested = true;
        ListView<Transform> children = sceneObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            MarkDestroyRequested(children[i].SceneObject);
        }
    }

    private void FlushQueue(List<SceneObject> batch)
    {
        while (queue.Count > 0)
        {
            batch.Clear();
            batch.AddRange(queue);
            queue.Clear();
            doomedComponents.Clear();
            doomedObjects.Clear();
            foreach (SceneObject root in batch)
            {
                if (!root.destroyed)
                {
                    CollectSubtree(root);
                }
            }
            run.Lifecycle.Destroy(doomedComponents);
            foreach (SceneObject sceneObject in doomedObjects)
            {
                sceneObject.destroyed = true;
            }
            foreach (SceneObject root in batch)
            {
                if (root.Transform.Parent is { } parent && !parent.SceneObject.destroyed)
                {
                    root.Transform.SetParent(null, keepWorld: false);
                }
            }
        }
        batch.Clear();
        doomedComponents.Clear();
        doomedObjects.Clear();
        ForgetDestroyed();
    }

    private void CollectSubtree(SceneObject sceneObject)
    {
        if (!doomedObjects.Add(sceneObject))
        {
            return;
        }
        ListView<Component> components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            doomedComponents.Add(components[i]);
        }
        ListView<Transform> children = sceneObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectSubtree(children[i].SceneObject);
        }
    }
}
