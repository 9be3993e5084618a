using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Sequences;
using Hollowmere.Engine.Tweens;
using Hollowmere.Gameplay.Player;
using Hollowmere.Gameplay.Shared;

namespace Hollowmere.Gameplay.Items;

/// <summary>
/// An item lying in the open. Picked up with the interaction, it is held above the player for the
/// length of its sound and vanishes; an item already held when the scene starts is gone at once.
/// </summary>
[NeedsInScene(typeof(Inventory))]
public sealed class InteractCollectable : Component, IInteractable
{
    /// <summary>Height above the player's origin at which the item is held up.</summary>
    [ValueRange(-1000, 1000)]
    public float yOffset;

    /// <summary>Invoked when the player picks the item up.</summary>
    public EventHook grabEvent = new();

    private readonly StepSequence animate;
    private Transform? playerTransform;
    private AudioSource? audioSource;

    /// <summary>Makes the hold-up's steps once; its later steps run frames after the press.</summary>
    public InteractCollectable() => animate = new StepSequence(AnimateStep);

    /// <summary>False once picked up.</summary>
    [SceneField]
    public bool canInteract { get; set; } = true;

    /// <summary>The item ID it adds to the inventory.</summary>
    [SceneField]
    public string collectableID { get; private set; } = "";

    /// <summary>Raised with the ID on every pick-up.</summary>
    public static event Action<string>? OnInteractCollected
    {
        add => Run.Current.Registry.GetOrCreate<CollectionEvents>().interactCollected += value;
        remove => Run.Current.Registry.GetOrCreate<CollectionEvents>().interactCollected -= value;
    }

    /// <summary>Picks the item up.</summary>
    public void Interact()
    {
        Collect();
        canInteract = false;
        grabEvent.Invoke();
    }

    /// <summary>Plays the sound, announces the item and starts holding it up.</summary>
    public void Collect()
    {
        audioSource.IfSet()?.Play();
        Run.Registry.GetOrCreate<CollectionEvents>().interactCollected?.Invoke(collectableID);
        StartSequence(animate.Next());
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        audioSource = SceneObject.Get<AudioSource>();
        playerTransform = Run.Scene.FindWithTag(Tags.Player)?.Transform;
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        if (Inventory.instance!.HasBeenCollected(collectableID))
        {
            SceneObject.Destroy();
        }
    }

    private Wait? AnimateStep(int step)
    {
        switch (step)
        {
            case 0:
                if (playerTransform != null)
                {
                    Transform.SetParent(playerTransform, keepWorld: true);
                    System.Numerics.Vector3 player = playerTransform.Position;
                    Transform.Position = player with { Y = player.Y + yOffset };
                }
                return Wait.Seconds(audioSource.IfSet()?.clip?.Length ?? 0f);
            case 1:
                Run.Registry.GetOrCreate<TweenRunner>().Scale(Transform, 1f, 0.5f);
                return Wait.Seconds(0.5f);
            default:
                SceneObject.Destroy();
                return null;
        }
    }
}
