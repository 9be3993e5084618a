using System.Numerics;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Sequences;
using Hollowmere.Engine.Transitions;
using Hollowmere.Engine.Tweens;
using Hollowmere.Gameplay.Cameras;
using Hollowmere.Gameplay.Player;
using Hollowmere.Gameplay.Shared;
using Hollowmere.Gameplay.Travel;

namespace Hollowmere.Gameplay.World;

/// <summary>
/// An interactable door of four kinds, chosen by flags: a plain door that opens and stays open; a
/// position door that opens, plays an in-place transition, moves the player within the scene and
/// closes behind them; a scene door that opens and leads to another scene through a transition;
/// and any of these locked, when it shakes, rattles and fires a hook instead. It swings by rotation
/// tweens or plays its animator's "DoorOpen" and "Closed" states, and with a focus camera on its
/// object it places the player before it and raises the camera while it acts.
/// </summary>
public sealed class Door : Component, IInteractable, ICheckedOnLoad
{
    /// <summary>The animator state of an open animated door.</summary>
    public const string OpenState = "DoorOpen";

    /// <summary>The animator state of a closed animated door.</summary>
    public const string ClosedState = "Closed";

    /// <summary>The log line of a refused attempt.</summary>
    public const string LockedLine = "Door is Locked!";

    private const float SwingSeconds = 1f;
    private const float MoveAfterSeconds = 1f;
    private const float ReleaseAfterSeconds = 0.3f;

    /// <summary>Opening and closing play animator states instead of rotation tweens.</summary>
    public bool animatedDoor;

    /// <summary>Selects the open angle and how the player is turned to face the door.</summary>
    public bool insideDoor = true;

    /// <summary>The connection a scene door makes active.</summary>
    public LevelConnection? connection;

    /// <summary>Opening loads <see cref="sceneName"/>.</summary>
    public bool sceneDoor;

    /// <summary>The scene a scene door loads.</summary>
    public string sceneName = "";

    /// <summary>Opening moves the player to <see cref="newPlayerPosition"/>; takes precedence over <see cref="sceneDoor"/>.</summary>
    public bool positionDoor;

    /// <summary>Position and rotation a position door gives the player.</summary>
    public Transform? newPlayerPosition;

    /// <summary>Where the player stands when the door has a focus camera.</summary>
    public Transform? playerStandPoint;

    /// <summary>The scene object tagged "Player", found at creation.</summary>
    [NotInScene]
    public SceneObject? player;

    /// <summary>A locked door refuses to open.</summary>
    public bool locked;

    /// <summary>Only a closed door opens.</summary>
    public bool isClosed = true;

    /// <summary>The yaw a rotating door turns back to when it closes.</summary>
    public readonly float closedYRot = -90f;

    /// <summary>The door's world position at creation, restored after a shake.</summary>
    [NotInScene]
    public Vector3 originalTransform;

    /// <summary>True while the locked shake runs.</summary>
    [NotInScene]
    public bool isShaking;

    /// <summary>The door's own audio source (the opening sound), found at creation; may be absent.</summary>
    [NotInScene]
    public AudioSource? audioSource;

    /// <summary>The locked sound.</summary>
    public AudioSource? lockedAudio;

    /// <summary>The transition played by position and scene doors.</summary>
    public TransitionSettings? transition;

    /// <summary>Invoked when a position or scene door starts its transition.</summary>
    public EventHook doorOpenEvent = new();

    /// <summary>Invoked on each accepted attempt to open a locked door.</summary>
    public EventHook lockedDoorEvent = new();

    /// <summary>The door's own animator, found at creation when <see cref="animatedDoor"/> is set.</summary>
    [NotInScene]
    public Animator? doorAnim;

    private bool holdingPlayer;

    /// <summary>Whether interaction is accepted; the door never changes it.</summary>
    [SceneField]
    public bool canInteract { get; set; } = true;

    private FocusCameraObject? FocusCamera => SceneObject.Get<FocusCameraObject>();

    /// <summary>A locked door shakes and rattles (once per shake); an unlocked, closed one opens.</summary>
    [HookEntryPoint]
    public void Interact()
    {
        if (locked)
        {
            if (isShaking)
            {
                return;
            }
            isShaking = true;
            Run.Log.Write(LockedLine);
            Run.Registry.GetOrCreate<TweenRunner>().ShakePosition(Transform, 1f, 0.1f, 10, 90f, fadeOut: true, Run.Random, ResetDoorPosition);
            lockedAudio.IfSet()?.Play();
            lockedDoorEvent.Invoke();
            RaiseFocus();
            return;
        }
        if (!isClosed)
        {
            return;
        }
        RaiseFocus();
        OpenDoor();
    }

    /// <summary>Places the player on the stand point and turns them toward the door.</summary>
    [HookEntryPoint]
    public void PositionPlayerToDoor()
    {
        PlayerBody.Place(player!, playerStandPoint!.Position);
        Vector3 toward = insideDoor ? Transform.Position : Transform.Position + new Vector3(0f, 0f, -3f);
        player!.Transform.LookAt(toward, Vector3.UnitY);
    }

    /// <summary>Opens the door and starts moving the player if this door does.</summary>
    [HookEntryPoint]
    public void OpenDoor()
    {
        isClosed = false;
        if (animatedDoor)
        {
            doorAnim.IfSet()?.CrossFade(OpenState, 0f);
        }
        else
        {
            Vector3 current = Transform.EulerDegrees;
            Run.Registry.GetOrCreate<TweenRunner>().RotateTo(Transform, new Vector3(current.X, insideDoor ? 45f : -270f, current.Z), SwingSeconds);
        }
        if (audioSource != null)
        {
            audioSource.pitch = Run.Random.Range(0.9f, 1.1f);
            audioSource.Play();
        }
        StartSequence(MovePlayerDuringTransition());
    }

    /// <summary>Closes the door: an animated one switches to "Closed"; a rotating one swings back and restores its position.</summary>
    [HookEntryPoint]
    public void CloseDoor()
    {
        isClosed = true;
        if (animatedDoor)
        {
            doorAnim.IfSet()?.CrossFade(ClosedState, 0f);
            return;
        }
        Vector3 current = Transform.EulerDegrees;
        Run.Registry.GetOrCreate<TweenRunner>().RotateTo(Transform, new Vector3(current.X, closedYRot, current.Z), SwingSeconds, () => isClosed = true);
        ResetDoorPosition();
    }

    /// <summary>Puts the door back where it stood, ends the shake and lowers the focus camera.</summary>
    [HookEntryPoint]
    public void ResetDoorPosition()
    {
        Transform.Position = originalTransform;
        isShaking = false;
        FocusCamera.IfSet()?.DeactivateCamera();
    }

    /// <summary>Unlocks the door.</summary>
    [HookEntryPoint]
    public void UnlockDoor() => locked = false;

    /// <summary>Locks the door.</summary>
    [HookEntryPoint]
    public void LockDoor() => locked = true;

    /// <inheritdoc/>
    public string? CheckOnLoad() =>
        positionDoor && newPlayerPosition is null ? "field 'newPlayerPosition' must be set: a position door puts the player there"
        : sceneDoor && !positionDoor && sceneName.Length == 0 ? "field 'sceneName' must be set: a scene door loads it"
        : SceneObject.Get<FocusCameraObject>() is not null && playerStandPoint is null ? "field 'playerStandPoint' must be set: with a focus camera on its object, the door places the player there"
        : null;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        if (animatedDoor)
        {
            doorAnim = SceneObject.Get<Animator>();
        }
        audioSource = SceneObject.Get<AudioSource>();
        player = Run.Scene.FindWithTag(Tags.Player);
        originalTransform = Transform.Position;
        isShaking = false;
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        // A door gone while it holds the player (between the move and the release) lets go of them.
        if (holdingPlayer)
        {
            holdingPlayer = false;
            PlayerBody.Controller(player)?.ToggleDoorMode(false);
            PlayerBody.SetMoverEnabled(player, true);
        }
    }

    private void RaiseFocus()
    {
        if (FocusCamera is { } focus)
        {
            focus.ActivateCamera();
            PositionPlayerToDoor();
        }
    }

    private IEnumerator<Wait> MovePlayerDuringTransition()
    {
        if (positionDoor)
        {
            TransitionService.Of(Run).TransitionInPlace(transition, 0f);
            doorOpenEvent.Invoke();
        }
        else if (sceneDoor)
        {
            LevelConnection.ActiveConnection = connection;
            TransitionService.Of(Run).TransitionToScene(sceneName, transition, 0f);
            doorOpenEvent.Invoke();
        }
        yield return Wait.Seconds(MoveAfterSeconds);
        if (!positionDoor)
        {
            yield break;
        }
        PlayerBody.SetMoverEnabled(player, false);
        PlayerBody.Controller(player)?.ToggleDoorMode(true);
        holdingPlayer = true;
        player!.Transform.Position = newPlayerPosition!.Position;
        player.Transform.Rotation = newPlayerPosition.Rotation;
        yield return Wait.Seconds(ReleaseAfterSeconds);
        holdingPlayer = false;
        PlayerBody.Controller(player)?.ToggleDoorMode(false);
        PlayerBody.SetMoverEnabled(player, true);
        CloseDoor();
    }
}
