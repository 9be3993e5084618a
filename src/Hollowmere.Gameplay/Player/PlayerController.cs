using System.Numerics;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Application;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Cameras;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Mathematics;
using Hollowmere.Engine.Particles;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Gameplay.Menus;
using Hollowmere.Gameplay.Shared;

namespace Hollowmere.Gameplay.Player;

/// <summary>
/// Turns move, run and pause input into the character's motion, facing, animation, footsteps and
/// dash particles, and holds the mode flags through which other parts take the character out of
/// free movement. Each frame one state is chosen from the flags and the last move input.
/// </summary>
public sealed class PlayerController : Component
{
    private const float Gravity = -9.8f;
    private const float TurnThreshold = 1e-5f * 1e-5f;
    private const float WalkPitch = 0.75f;
    private const float RunPitch = 1.1f;

    /// <summary>Speed factor while walking (units per second at full input).</summary>
    [ValueRange(0, 100)]
    public float walkSpeed;

    /// <summary>Speed factor while running.</summary>
    [ValueRange(0, 100)]
    public float runSpeed;

    /// <summary>Plays while running.</summary>
    public ParticleEmitter? dashParticles;

    /// <summary>Fraction (0 to 1) of the remaining turn taken each frame.</summary>
    [ValueRange(0, 1000)]
    public float rotateSlerpRate;

    private Transform? cameraTransform;
    private CapsuleMover? characterController;
    private Animator? anim;
    private AudioSource? footStepAS;
    private OrbitInputController? axisController;

    // The time scale to give back on resuming, while the pause holds the world still; null otherwise.
    private float? scaleBeforePause;

    /// <summary>Speed factor movement uses; written by the animation step.</summary>
    [NotInScene]
    public float currentSpeed;

    /// <summary>Run input held fully (exactly 1.0).</summary>
    [NotInScene]
    public bool isRunning;

    /// <summary>The last move input: x sideways (right positive), y forwards.</summary>
    [NotInScene]
    public Vector2 move;

    /// <summary>Talking.</summary>
    public bool dialogueMode { get; private set; }

    /// <summary>Opening a door or being moved through one.</summary>
    public bool doorMode { get; private set; }

    /// <summary>Digging.</summary>
    public bool digMode { get; private set; }

    /// <summary>In a scene transition, or paused.</summary>
    public bool transitionMode { get; private set; }

    /// <summary>Stabbing with the knife.</summary>
    public bool attackMode { get; private set; }

    /// <summary>Swinging the axe.</summary>
    public bool axeMode { get; private set; }

    /// <summary>Dead.</summary>
    public bool deadMode { get; private set; }

    /// <summary>Pause toggle state.</summary>
    public bool gamePaused { get; private set; }

    /// <summary>The state chosen this frame.</summary>
    public PlayerState playerState { get; private set; }

    /// <summary>Sets the dialogue mode.</summary>
    public void ToggleDialogueMode(bool toggle) => dialogueMode = toggle;

    /// <summary>Sets the transition mode.</summary>
    public void ToggleTransitionMode(bool toggle) => transitionMode = toggle;

    /// <summary>Sets the door mode.</summary>
    public void ToggleDoorMode(bool toggle) => doorMode = toggle;

    /// <summary>Sets the dig mode.</summary>
    public void ToggleDigMode(bool toggle) => digMode = toggle;

    /// <summary>Sets the knife attack mode.</summary>
    public void ToggleAttackMode(bool toggle) => attackMode = toggle;

    /// <summary>Sets the axe attack mode.</summary>
    public void ToggleAxeMode(bool toggle) => axeMode = toggle;

    /// <summary>Sets the dead mode; wired by scenes (a death hook).</summary>
    [HookEntryPoint]
    public void ToggleDeadMode(bool toggle) => deadMode = toggle;

    /// <summary>Stores a state; the next frame's choice overwrites it.</summary>
    public void ChangePlayerState(PlayerState state) => playerState = state;

    /// <summary>Move input: stores the 2D value; a gamepad also sets the orbit gains, and in a run its stick is normalised.</summary>
    public void OnMove(InputNotification notification)
    {
        bool gamepad = notification.Device == InputDeviceKind.Gamepad;
        if (gamepad && axisController != null)
        {
            List<OrbitAxis> axes = axisController!.axes;
            for (int i = 0; i < axes.Count; i++)
            {
                switch (axes[i].name)
                {
                    case OrbitInputController.LookOrbitX: axes[i].inputGain = 2f; break;
                    case OrbitInputController.LookOrbitY: axes[i].inputGain = 2f; break;
                    case OrbitInputController.OrbitScale: axes[i].inputGain = -2f; break;
                }
            }
        }
        Vector2 value = notification.ReadVector2();
        if (gamepad && playerState == PlayerState.Run)
        {
            float length = value.Length();
            value = length > 1e-5f ? value / length : Vector2.Zero;
        }
        move = value;
    }

    /// <summary>Run input: running only at a value of exactly 1.0 (a partly pressed trigger walks).</summary>
    public void OnRunHeld(InputNotification notification) => isRunning = notification.ReadFloat() == 1.0f;

    /// <summary>Pause input: on each performed press, pauses into the options menu (holding scaled time still) or resumes.</summary>
    public void OnPauseGame(InputNotification notification)
    {
        if (notification.Phase != InputPhase.Performed)
        {
            return;
        }
        bool wasPaused = gamePaused;
        gamePaused = !gamePaused;
        AppServices.Of(Run).SteeringCharacter = !gamePaused;
        PauseMenu? pauseMenu = Run.Scene.FindFirst<PauseMenu>();
        if (!wasPaused)
        {
            AppServices.Of(Run).Advertising.PauseAdvert();
            if (axisController != null)
            {
                axisController!.Enabled = false;
            }
            if (pauseMenu != null)
            {
                pauseMenu!.ShowOptionsMenu();
                ToggleTransitionMode(true);
                HoldTheWorld();
            }
        }
        else
        {
            axisController = Run.Scene.FindFirst<OrbitInputController>();
            if (axisController != null)
            {
                axisController!.Enabled = true;
            }
            if (pauseMenu != null)
            {
                pauseMenu!.HideOptionsMenu();
                ToggleTransitionMode(false);
            }
            ReleaseTheWorld();
        }
    }

    /// <summary>
    /// While the options panel is up nothing in the world may go on (a monster hunting the player
    /// behind the panel), so the pause stops scaled time; sounds, menus and input run on real time.
    /// </summary>
    private void HoldTheWorld()
    {
        scaleBeforePause ??= Run.Clock.TimeScale;
        Run.Clock.TimeScale = 0f;
    }

    private void ReleaseTheWorld()
    {
        if (scaleBeforePause is float scale)
        {
            Run.Clock.TimeScale = scale;
            scaleBeforePause = null;
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroyed() => ReleaseTheWorld();

    /// <summary>One frame of movement: camera-relative, turning, and the fall scaled by the speed factor.</summary>
    public void MovePlayer()
    {
        Vector3 f = cameraTransform?.Forward ?? Rotations.Forward;
        Vector3 r = cameraTransform?.Right ?? Vector3.UnitX;
        // Not normalised on purpose: a pitched camera shortens forward motion, and stick tilt scales speed.
        var d = new Vector3(f.X * move.Y + r.X * move.X, 0f, f.Z * move.Y + r.Z * move.X);
        if (d.LengthSquared() >= TurnThreshold)
        {
            Quaternion facing = Rotations.LookRotation(d, Vector3.UnitY);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, facing, rotateSlerpRate);
        }
        if (characterController != null && characterController!.Enabled)
        {
            float s = currentSpeed;
            float dt = Run.Clock.FrameTime;
            characterController.Move(new Vector3(d.X * s * dt, Gravity * s * dt, d.Z * s * dt));
        }
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        anim = SceneObject.Get<Animator>();
        characterController = SceneObject.Get<CapsuleMover>();
        footStepAS = SceneObject.Get<AudioSource>();
        playerState = PlayerState.Idle;
        gamePaused = false;
        cameraTransform = MainCamera.Find(Run);
        axisController = Run.Scene.FindFirst<OrbitInputController>();
    }

    /// <inheritdoc/>
    protected override void OnEnabled() => AppServices.Of(Run).SteeringCharacter = !gamePaused;

    /// <inheritdoc/>
    protected override void OnDisabled() => AppServices.Of(Run).SteeringCharacter = false;

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (deadMode)
        {
            playerState = PlayerState.Dead;
        }
        else if (attackMode)
        {
            playerState = PlayerState.Attack;
        }
        else if (axeMode)
        {
            playerState = PlayerState.Axe;
        }
        else if (digMode)
        {
            playerState = PlayerState.Dig;
        }
        else if (doorMode)
        {
            playerState = PlayerState.OpenDoor;
        }
        else if (dialogueMode || transitionMode)
        {
            playerState = PlayerState.Idle;
        }
        else if (move.X == 0f && move.Y == 0f)
        {
            playerState = PlayerState.Idle;
            MovePlayer();
        }
        else
        {
            playerState = isRunning ? PlayerState.Run : PlayerState.Walk;
            MovePlayer();
        }
        AnimatePlayer();
    }

    private void AnimatePlayer()
    {
        switch (playerState)
        {
            case PlayerState.Walk:
                Moving("Walk", walkSpeed, WalkPitch, dash: false);
                break;
            case PlayerState.Run:
                Moving("Run", runSpeed, RunPitch, dash: true);
                break;
            default:
                Still(StateAnimation(playerState));
                break;
        }
    }

    private void Moving(string animation, float speed, float pitch, bool dash)
    {
        if (dashParticles != null)
        {
            if (dash)
            {
                dashParticles!.Play();
            }
            else
            {
                dashParticles!.StopEmitting();
            }
        }
        anim.IfSet()?.CrossFade(animation, 0f, 0);
        currentSpeed = speed;
        if (footStepAS != null)
        {
            footStepAS!.pitch = pitch;
            if (!footStepAS.IsPlaying)
            {
                footStepAS.Play();
            }
        }
    }

    private void Still(string animation)
    {
        if (dashParticles != null)
        {
            dashParticles!.StopEmitting();
        }
        anim.IfSet()?.CrossFade(animation, 0f, 0);
        if (footStepAS != null && footStepAS!.IsPlaying)
        {
            footStepAS.Stop();
        }
    }

    private static string StateAnimation(PlayerState state) => state switch
    {
        PlayerState.OpenDoor => "OpenDoor",
        PlayerState.Dig => "ShovelDig",
        PlayerState.Attack => "Attack",
        PlayerState.Axe => "AxeAttack",
        PlayerState.Dead => "Die",
        _ => "Idle",
    };
}
