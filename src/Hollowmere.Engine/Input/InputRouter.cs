using System.Numerics;
using Hollowmere.Engine.Runtime;

namespace Hollowmere.Engine.Input;

/// <summary>
/// Turns device state into input notifications. The host sets control readings between frames
/// (<see cref="SetKey"/>, <see cref="SetAxis"/>, <see cref="SetStick"/>, <see cref="AddMouseDelta"/>,
/// <see cref="AddMouseWheel"/>); in the Input phase of each frame the system applies a playing
/// <see cref="InputScript"/>, reads every action through its bindings, compares it with the last
/// frame and delivers the resulting notifications, in action order, to the active and enabled
/// <see cref="InputReceiver"/>s, before any component's frame step.
/// </summary>
/// <remarks>
/// Readings persist until changed (except the relative mouse controls, which return to zero after
/// each frame), so the host should feed changes: remember what it last fed per control and call the
/// setters only when a reading differs. A scripted change then holds until the script or the real
/// device changes that control again.
/// </remarks>
public sealed class InputRouter : IFrameSystem
{
    private static readonly InputControl MouseDelta = InputControls.Find("Mouse/Delta")!;
    private static readonly InputControl MouseWheel = InputControls.Find("Mouse/Wheel")!;

    private readonly Vector2[] readings = new Vector2[InputControls.All.Count];
    private readonly List<InputReceiver?> receivers = [];
    private readonly List<InputNotification> produced = [];
    private readonly List<InputReceiver> catchingUp = [];
    private readonly List<string> joysticks = [];
    private Run? attachedRun;
    private InputBindings? bindings;
    private (int Press, int Hold)[] chords = [];
    private ActionState[] states = [];
    private InputScript? script;
    private InputRecorder? recorder;
    private int dispatchDepth;
    private bool receiversRemoved;
    private int touchPoints;

    /// <inheritdoc/>
    public FramePhase Phase => FramePhase.Input;

    /// <summary>
    /// The bindings in use: those given to <see cref="UseBindings"/>, else the run's
    /// content/input/bindings.json, read when the system first meets its run (null until then).
    /// </summary>
    public InputBindings? Bindings => bindings;

    /// <summary>Names of the connected joysticks, as the host last reported them.</summary>
    public IReadOnlyList<string> ConnectedJoysticks => joysticks;

    /// <summary>The notifications the last frame produced from device state, in delivery order.</summary>
    public IReadOnlyList<InputNotification> FrameNotifications => produced;

    /// <summary>
    /// True when the last frame's input pressed a button action (a key, a pad or mouse button went
    /// down): a frame with an event, where work that a press may lead to can be made ready before
    /// the frames that need it.
    /// </summary>
    public bool PressedThisFrame
    {
        get
        {
            for (int i = 0; i < produced.Count; i++)
            {
                if (produced[i].IsStarted && produced[i].ValueKind == InputValueKind.Button)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>The script being played, if any.</summary>
    public InputScript? Script => script;

    /// <summary>
    /// The kind of device the player used last: the device of the last control set to a reading
    /// that counts as use (a button down, a trigger or wheel moved, a stick out of its dead zone,
    /// the mouse moved), of the last notification delivered directly, a gamepad that has just been
    /// connected, or touch once the host reports touch points. Keyboard and mouse until then.
    /// On-screen hints pick their wording from it.
    /// </summary>
    public InputDeviceKind LastDevice { get; private set; } = InputDeviceKind.KeyboardMouse;

    /// <summary>
    /// True once the host has reported a touch point: the machine has a touch screen, so the
    /// on-screen touch controls are shown. It stays true for the run (a touch screen does not go
    /// away between touches).
    /// </summary>
    public bool TouchPresent { get; private set; }

    /// <summary>How many touch points the host last reported.</summary>
    public int TouchPoints => touchPoints;

    /// <summary>Replaces the bindings; every action starts again from rest.</summary>
    public void UseBindings(InputBindings inputBindings)
    {
        bindings = inputBindings ?? throw new ArgumentNullException(nameof(inputBindings));
        states = new ActionState[bindings.Actions.Count];
        chords = [.. bindings.Actions.SelectMany(a => a.Bindings).Where(b => b.Hold is not null).Select(b => (b.Control!.Index, b.Hold!.Index)).Distinct()];
    }

    /// <summary>Plays a script: each frame, before reading devices, its due changes are applied at the run's unscaled time.</summary>
    public void Play(InputScript inputScript) => script = inputScript ?? throw new ArgumentNullException(nameof(inputScript));

    /// <summary>Writes down, from the next frame on, every reading the frames start with (a recorded session).</summary>
    public void Record(InputRecorder inputRecorder) => recorder = inputRecorder ?? throw new ArgumentNullException(nameof(inputRecorder));

    /// <summary>Sets a button control (a key, a mouse or gamepad button) down or up.</summary>
    public void SetKey(string control, bool down) => Set(InputControls.Require(control, InputControlKind.Button), new Vector2(down ? 1f : 0f, 0f));

    /// <summary>Sets an axis control (a trigger in 0..1; the wheel's steps this frame).</summary>
    public void SetAxis(string control, float value) => Set(InputControls.Require(control, InputControlKind.Axis), new Vector2(value, 0f));

    /// <summary>Sets a 2D control (+x right, +y up); gamepad sticks pass through the dead zone when read.</summary>
    public void SetStick(string control, Vector2 value) => Set(InputControls.Require(control, InputControlKind.Stick), value);

    /// <summary>Adds mouse movement in pixels (+x right, +y up) to this frame's "Mouse/Delta".</summary>
    public void AddMouseDelta(Vector2 pixels)
    {
        readings[MouseDelta.Index] += pixels;
        NoteUse(MouseDelta, pixels);
    }

    /// <summary>Adds wheel steps (+ away from the player) to this frame's "Mouse/Wheel".</summary>
    public void AddMouseWheel(float steps)
    {
        readings[MouseWheel.Index].X += steps;
        NoteUse(MouseWheel, new Vector2(steps, 0f));
    }

    /// <summary>
    /// Reports how many points touch the screen now (the host's platform count). Any touch marks
    /// touch as present for the rest of the run and as the device used last.
    /// </summary>
    public void SetTouchPoints(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        touchPoints = count;
        if (count > 0)
        {
            TouchPresent = true;
            LastDevice = InputDeviceKind.Touch;
        }
    }

    /// <summary>
    /// Presses and releases a button action at once (started, performed, canceled), as a bound
    /// button pressed and let go would, from <paramref name="device"/>. The host uses it for
    /// presses that come from the platform rather than a control, such as pausing when the window
    /// loses focus.
    /// </summary>
    public void Press(string action, InputDeviceKind device)
    {
        ArgumentException.ThrowIfNullOrEmpty(action);
        Deliver(action, InputPhase.Started, 1f, device);
        Deliver(action, InputPhase.Performed, 1f, device);
        Deliver(action, InputPhase.Canceled, 0f, device);
    }

    /// <summary>Records the connected joysticks' names; the list is copied only when it changed.</summary>
    public void SetJoysticks(IReadOnlyList<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        bool same = names.Count == joysticks.Count;
        for (int i = 0; same && i < names.Count; i++)
        {
            same = names[i] == joysticks[i];
        }
        if (same)
        {
            return;
        }
        if (names.Count > joysticks.Count)
        {
            // A player who plugs in a gamepad is about to use it: its hints should show at once.
            LastDevice = InputDeviceKind.Gamepad;
        }
        joysticks.Clear();
        for (int i = 0; i < names.Count; i++)
        {
            joysticks.Add(names[i]);
        }
    }

    /// <summary>
    /// Delivers a notification to the receivers at once, as if a device had produced it (tests,
    /// tools, touch buttons); unless it is a release, its device becomes the one used last.
    /// </summary>
    public void Deliver(InputNotification notification) => DeliverDirect(notification);

    /// <summary>Delivers a button or single-number notification at once.</summary>
    public void Deliver(string action, InputPhase phase, float value, InputDeviceKind device) =>
        DeliverDirect(new InputNotification(action, phase, InputValueKind.Float, new Vector2(value, 0f), device));

    /// <summary>Delivers a 2D notification at once.</summary>
    public void Deliver(string action, InputPhase phase, Vector2 value, InputDeviceKind device) =>
        DeliverDirect(new InputNotification(action, phase, InputValueKind.Vector2, value, device));

    /// <inheritdoc/>
    public void Step(Run run)
    {
        Attach(run);
        script?.Apply(this, run.Clock.UnscaledTime, run.Scene.Name, run.ScenesLoaded);
        recorder?.Observe(readings, joysticks, run);
        IReadOnlyList<InputActionDefinition> actions = bindings!.Actions;
        CatchUp(actions);
        produced.Clear();
        for (int i = 0; i < actions.Count; i++)
        {
            Evaluate(actions[i], ref states[i]);
        }
        readings[MouseDelta.Index] = Vector2.Zero;
        readings[MouseWheel.Index] = Vector2.Zero;
        for (int i = 0; i < produced.Count; i++)
        {
            Dispatch(produced[i]);
        }
    }

    internal void Set(InputControl control, Vector2 value)
    {
        if (control.UnitRange)
        {
            value.X = Math.Clamp(value.X, 0f, 1f);
        }
        readings[control.Index] = value;
        NoteUse(control, value);
    }

    /// <summary>Makes the control's device the one used last when the reading is more than rest or noise.</summary>
    private void NoteUse(InputControl control, Vector2 value)
    {
        bool used = control.Kind switch
        {
            InputControlKind.Button => value.X >= InputNotification.PressPoint,
            // A stick resting slightly off centre is not the player's hand on it.
            InputControlKind.Stick when control.UsesStickDeadZone => value.Length() > (bindings ?? InputBindings.Empty).InnerDeadZone,
            _ => value != Vector2.Zero,
        };
        if (used)
        {
            LastDevice = control.Device;
        }
    }

    private void DeliverDirect(in InputNotification notification)
    {
        if (notification.Phase != InputPhase.Canceled)
        {
            LastDevice = notification.Device;
        }
        Dispatch(notification);
    }

    /// <summary>Meets the run on first use and reads its bindings unless some were given.</summary>
    internal void Attach(Run owner)
    {
        if (attachedRun is null)
        {
            // Read before the router counts as attached, so a broken file is reported again rather than leaving no bindings.
            if (bindings is null)
            {
                UseBindings(owner.Options.ContentRoot is { } root ? InputBindings.LoadOrEmpty(root, owner.Log) : InputBindings.Empty);
            }
            attachedRun = owner;
        }
        else if (!ReferenceEquals(attachedRun, owner))
        {
            throw new InvalidOperationException("An InputRouter belongs to one run; get it through run.Registry.GetOrCreate<InputRouter>().");
        }
    }

    internal void Register(InputReceiver receiver)
    {
        Attach(receiver.Run);
        receivers.Add(receiver);
    }

    /// <summary>A receiver was enabled: at the next Input phase it hears the values still held, as if they had just started.</summary>
    internal void Enabled(InputReceiver receiver) => catchingUp.Add(receiver);

    /// <summary>
    /// A receiver was disabled: its handlers hear every actuated action canceled at once, so a
    /// held direction does not stay stored in a component that will hear nothing more.
    /// </summary>
    internal void Disabled(InputReceiver receiver)
    {
        catchingUp.Remove(receiver);
        if (bindings is null)
        {
            return;
        }
        for (int i = 0; i < states.Length; i++)
        {
            if (states[i].Active)
            {
                InputActionDefinition action = bindings.Actions[i];
                receiver.Handle(new InputNotification(action.Name, InputPhase.Canceled, action.ValueKind, Vector2.Zero, states[i].Device));
            }
        }
    }

    internal void Unregister(InputReceiver receiver)
    {
        catchingUp.Remove(receiver);
        int index = receivers.IndexOf(receiver);
        if (index < 0)
        {
            return;
        }
        if (dispatchDepth > 0)
        {
            // A handler may destroy a receiver mid-delivery; the slot is emptied so the loop's indices hold.
            receivers[index] = null;
            receiversRemoved = true;
        }
        else
        {
            receivers.RemoveAt(index);
        }
    }

    private void Dispatch(in InputNotification notification)
    {
        dispatchDepth++;
        try
        {
            // Receivers created by a handler wait for the next notification.
            int count = receivers.Count;
            for (int i = 0; i < count; i++)
            {
                receivers[i]?.Receive(notification);
            }
        }
        finally
        {
            dispatchDepth--;
        }
        if (dispatchDepth == 0 && receiversRemoved)
        {
            receiversRemoved = false;
            receivers.RemoveAll(static r => r is null);
        }
    }

    private void CatchUp(IReadOnlyList<InputActionDefinition> actions)
    {
        for (int r = 0; r < catchingUp.Count; r++)
        {
            InputReceiver receiver = catchingUp[r];
            for (int i = 0; i < actions.Count; i++)
            {
                // A held button is not pressed again: only values (directions, triggers) carry over.
                if (states[i].Active && actions[i].ValueKind != InputValueKind.Button)
                {
                    var started = new InputNotification(actions[i].Name, InputPhase.Started, actions[i].ValueKind, states[i].Value, states[i].Device);
                    receiver.Receive(started);
                    receiver.Receive(new InputNotification(actions[i].Name, InputPhase.Performed, actions[i].ValueKind, states[i].Value, states[i].Device));
                }
            }
        }
        catchingUp.Clear();
    }

    private void Evaluate(InputActionDefinition action, ref ActionState state)
    {
        Vector2 best = Vector2.Zero;
        float bestSize = 0f;
        InputDeviceKind device = state.Device;
        bool bestIsDelta = false;
        bool twoD = action.ValueKind == InputValueKind.Vector2;
        IReadOnlyList<InputBinding> list = action.Bindings;
        for (int i = 0; i < list.Count; i++)
        {
            InputBinding binding = list[i];
            Vector2 value = Read(binding);
            float size = twoD ? value.LengthSquared() : Math.Abs(value.X);
            if (size > bestSize)
            {
                best = value;
                bestSize = size;
                device = binding.Device;
                bestIsDelta = binding.Control is { ResetsEachFrame: true };
            }
        }
        if (action.ValueKind == InputValueKind.Button)
        {
            bool pressed = best.X >= InputNotification.PressPoint;
            if (pressed && !state.Active)
            {
                Produce(action, InputPhase.Started, best, device);
                Produce(action, InputPhase.Performed, best, device);
                state = new ActionState(best, device, Active: true);
            }
            else if (!pressed && state.Active)
            {
                Produce(action, InputPhase.Canceled, Vector2.Zero, state.Device);
                state = new ActionState(Vector2.Zero, state.Device, Active: false);
            }
            return;
        }
        // A movement (mouse delta, wheel) is new input every frame it is not zero, even when it repeats the last one.
        if (best == state.Value && !(bestIsDelta && best != Vector2.Zero))
        {
            return;
        }
        if (best == Vector2.Zero)
        {
            // The device that let go is the one that produced this change.
            Produce(action, InputPhase.Canceled, Vector2.Zero, state.Device);
            state = new ActionState(Vector2.Zero, state.Device, Active: false);
            return;
        }
        if (!state.Active)
        {
            Produce(action, InputPhase.Started, best, device);
        }
        Produce(action, InputPhase.Performed, best, device);
        state = new ActionState(best, device, Active: true);
    }

    private Vector2 Read(InputBinding binding)
    {
        if (binding.Control is { } control)
        {
            if (binding.Hold is { } hold ? readings[hold.Index].X < 0.5f : PressOfHeldChord(control.Index))
            {
                return Vector2.Zero;
            }
            Vector2 value = readings[control.Index];
            return control.UsesStickDeadZone ? ApplyDeadZone(value) : value;
        }
        float x = readings[binding.Right!.Index].X - readings[binding.Left!.Index].X;
        float y = readings[binding.Up!.Index].X - readings[binding.Down!.Index].X;
        var direction = new Vector2(x, y);
        float lengthSquared = direction.LengthSquared();
        return lengthSquared > 1f ? direction / MathF.Sqrt(lengthSquared) : direction;
    }

    /// <summary>
    /// True when the control is the press of a chord whose other key is held: Alt+Enter is the
    /// chord's action alone, not also whatever Enter by itself is bound to.
    /// </summary>
    private bool PressOfHeldChord(int control)
    {
        foreach ((int press, int hold) in chords)
        {
            if (press == control && readings[hold].X >= 0.5f)
            {
                return true;
            }
        }
        return false;
    }

    private Vector2 ApplyDeadZone(Vector2 value)
    {
        float length = value.Length();
        float inner = bindings!.InnerDeadZone;
        if (length <= inner)
        {
            return Vector2.Zero;
        }
        float scaled = Math.Min(1f, (length - inner) / (bindings.OuterDeadZone - inner));
        return value * (scaled / length);
    }

    private void Produce(InputActionDefinition action, InputPhase phase, Vector2 value, InputDeviceKind device) =>
        produced.Add(new InputNotification(action.Name, phase, action.ValueKind, value, device));

    private record struct ActionState(Vector2 Value, InputDeviceKind Device, bool Active);
}
