using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Sequences;
using Hollowmere.Gameplay.Player;
using Hollowmere.Gameplay.Shared;

namespace Hollowmere.Gameplay.Items;

/// <summary>
/// A mound with an item buried under it. Dug with the shovel it opens into a hole with a burst of
/// dirt and a digging sound, and the buried item is revealed and collected. A spot whose item is
/// already held when the scene starts starts out dug.
/// </summary>
[NeedsInScene(typeof(Inventory))]
public sealed class DiggableObject : Component, IInteractable
{
    /// <summary>The buried item (a hole collectable with a renderer).</summary>
    public SceneObject? item;

    /// <summary>True once the hole is open.</summary>
    public bool hasBeenDug;

    /// <summary>The open hole, shown when dug.</summary>
    public SceneObject? hole;

    /// <summary>The dirt burst, activated when dug.</summary>
    public SceneObject? dirtParticles;

    /// <summary>Invoked when the hole opens.</summary>
    public EventHook holeDugEvent = new();

    /// <summary>Invoked when a closed spot is tried without the shovel, so the scene can say why nothing happens.</summary>
    public EventHook noShovelEvent = new();

    private HoleCollectable? holeCollectable;
    private IRenderable? collectableMesh;
    private IRenderable? holeMesh;
    private SphereCollider? sphereCollider;
    private AudioSource? audioSource;

    /// <summary>False when the spot starts out dug.</summary>
    [SceneField]
    public bool canInteract { get; set; } = true;

    /// <summary>Whether the hole is open.</summary>
    public bool HasBeenDug() => hasBeenDug;

    /// <summary>Digs the spot if it is closed and the shovel is held.</summary>
    public void Interact()
    {
        if (hasBeenDug)
        {
            return;
        }
        if (Inventory.instance!.HasBeenCollected("shovel"))
        {
            StartSequence(DigHole());
        }
        else
        {
            noShovelEvent.Invoke();
        }
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        holeCollectable = item.IfSet()?.Get<HoleCollectable>();
        collectableMesh = item.IfSet()?.Get<IRenderable>();
        if (collectableMesh is not null)
        {
            collectableMesh.Enabled = false;
        }
        audioSource = SceneObject.Get<AudioSource>();
        sphereCollider = SceneObject.Get<SphereCollider>();
        holeMesh = SceneObject.Get<IRenderable>();
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        if (holeCollectable != null && Inventory.instance!.HasBeenCollected(holeCollectable.collectableID))
        {
            canInteract = false;
            SceneObject.Tag = Tags.Untagged;
            SetColliderEnabled(false);
            hole.IfSet()?.SetActive(true);
            SetHoleMeshShown(false);
            hasBeenDug = true;
        }
    }

    private IEnumerator<Wait> DigHole()
    {
        SceneObject.Tag = Tags.Untagged;
        SetColliderEnabled(false);
        yield return Wait.Seconds(0.5f);
        holeDugEvent.Invoke();
        if (audioSource != null)
        {
            audioSource!.pitch = Run.Random.Range(0.9f, 1.0f);
            audioSource.Play();
        }
        dirtParticles.IfSet()?.SetActive(true);
        hole.IfSet()?.SetActive(true);
        SetHoleMeshShown(false);
        hasBeenDug = true;
        yield return Wait.Seconds(0.2f);
        if (collectableMesh is not null)
        {
            collectableMesh.Enabled = true;
        }
        holeCollectable.IfSet()?.Collect();
    }

    private void SetColliderEnabled(bool enabled)
    {
        if (sphereCollider != null)
        {
            sphereCollider!.Enabled = enabled;
        }
    }

    private void SetHoleMeshShown(bool shown)
    {
        if (holeMesh is not null)
        {
            holeMesh.Enabled = shown;
        }
    }
}
