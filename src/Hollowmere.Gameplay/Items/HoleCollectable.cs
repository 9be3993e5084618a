using System.Numerics;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Sequences;
using Hollowmere.Engine.Tweens;
using Hollowmere.Gameplay.Shared;

namespace Hollowmere.Gameplay.Items;

/// <summary>
/// An item buried in a dig spot. When the spot is dug it announces itself, pops out along its own
/// z axis, flies to the player and vanishes. One tagged "Carrot" counts as a carrot.
/// </summary>
[NeedsInScene(typeof(Inventory))]
public sealed class HoleCollectable : Component
{
    private const float FlightSpeed = 20f;
    private const float FlightHeight = 2f;

    /// <summary>Uniform scale the collectable shrinks (or grows) to while it flies.</summary>
    [ValueRange(0, 100)]
    public float minScaleSize = 1f;

    private readonly StepSequence animate;
    private Transform? playerTransform;
    private AudioSource? audioSource;

    /// <summary>Makes the pop-out's steps once: the dig's last step collects, frames after its press.</summary>
    public HoleCollectable() => animate = new StepSequence(AnimateStep);

    /// <summary>True while flying to the player.</summary>
    public bool moveTowardsPlayer { get; private set; }

    /// <summary>The item ID it adds to the inventory.</summary>
    [SceneField]
    public string collectableID { get; private set; } = "";

    /// <summary>Raised with the ID on every collect.</summary>
    public static event Action<string>? OnHoleCollected
    {
        add => Run.Current.Registry.GetOrCreate<CollectionEvents>().holeCollected += value;
        remove => Run.Current.Registry.GetOrCreate<CollectionEvents>().holeCollected -= value;
    }

    /// <summary>Raised on the collect of a carrot, before <see cref="OnHoleCollected"/>.</summary>
    public static event Action? OnCarrotCollected
    {
        add => Run.Current.Registry.GetOrCreate<CollectionEvents>().carrotCollected += value;
        remove => Run.Current.Registry.GetOrCreate<CollectionEvents>().carrotCollected -= value;
    }

    /// <summary>Announces the item (carrot first) and starts its pop-out and flight.</summary>
    public void Collect()
    {
        CollectionEvents events = Run.Registry.GetOrCreate<CollectionEvents>();
        if (SceneObject.HasTag(Tags.Carrot))
        {
            events.carrotCollected?.Invoke();
        }
        events.holeCollected?.Invoke(collectableID);
        StartSequence(animate.Next());
    }

    /// <summary>One step of the flight towards a point above the player, at a fixed speed.</summary>
    public void MoveCollectableTowardsPlayer()
    {
        if (playerTransform == null)
        {
            return;
        }
        Vector3 target = playerTransform.Position + new Vector3(0f, FlightHeight, 0f);
        float step = FlightSpeed * Run.Clock.FrameTime;
        Vector3 position = Transform.Position;
        Vector3 toTarget = target - position;
        float distance = toTarget.Length();
        if (distance == 0f)
        {
            return;
        }
        Transform.Position = distance <= step ? target : position + toTarget / distance * step;
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        audioSource = SceneObject.Get<AudioSource>();
        playerTransform = Run.Scene.FindWithTag(Tags.Player)?.Transform;
        moveTowardsPlayer = false;
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (moveTowardsPlayer)
        {
            MoveCollectableTowardsPlayer();
        }
    }

    private Wait? AnimateStep(int step)
    {
        switch (step)
        {
            case 0:
                audioSource.IfSet()?.Play();
                Run.Registry.GetOrCreate<TweenRunner>().LocalMoveAxis(Transform, axis: 2, to: -2f, duration: 0.5f);
                return Wait.Seconds(1f);
            case 1:
                moveTowardsPlayer = true;
                Run.Registry.GetOrCreate<TweenRunner>().Scale(Transform, minScaleSize, 1.3f);
                return Wait.Seconds(2f);
            case 2:
                moveTowardsPlayer = false;
                return Wait.Seconds(1f);
            default:
                SceneObject.Destroy();
                return null;
        }
    }
}
