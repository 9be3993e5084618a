using System.Numerics;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Runtime;

namespace Hollowmere.Engine.UI;

/// <summary>
/// Hands the input actions <see cref="NavigateAction"/>, <see cref="SubmitAction"/> and
/// <see cref="CancelAction"/> to the UI's selection, so menus are driven by keys, gamepads and input scripts through the same bindings as
/// the rest of the game (content/input/bindings.json), in every scene. A direction moves the
/// selection once when it is first pressed (or turns to another direction); held, it repeats after
/// <see cref="RepeatDelay"/> every <see cref="RepeatInterval"/> seconds of real time, as keys do, so a
/// slider can be swept. Real time, because menus are used while the game is paused.
/// </summary>
public sealed class UiInput : IFrameSystem
{
    /// <summary>The 2D action that moves the selection.</summary>
    public const string NavigateAction = "UiNavigate";

    /// <summary>The button action that operates the selected control.</summary>
    public const string SubmitAction = "UiSubmit";

    /// <summary>The button action that backs out (closes an open list).</summary>
    public const string CancelAction = "UiCancel";

    /// <summary>Seconds a direction is held before it repeats.</summary>
    public const double RepeatDelay = 0.45;

    /// <summary>Seconds between repeats while a direction stays held.</summary>
    public const double RepeatInterval = 0.08;

    private UiDirection? held;
    private double nextRepeat;

    /// <inheritdoc/>
    public FramePhase Phase => FramePhase.Input;

    /// <inheritdoc/>
    public void Step(Run run)
    {
        if (run.Registry.Get<InputRouter>() is not { } router)
        {
            return;
        }
        UiFocus focus = UiSystem.Of(run).Focus;
        IReadOnlyList<InputNotification> notifications = router.FrameNotifications;
        for (int i = 0; i < notifications.Count; i++)
        {
            InputNotification notification = notifications[i];
            if (notification.Action == SubmitAction && notification.IsPerformed)
            {
                focus.Submit();
            }
            else if (notification.Action == CancelAction && notification.IsPerformed)
            {
                focus.Cancel();
            }
            else if (notification.Action == NavigateAction)
            {
                UiDirection? direction = notification.IsCanceled ? null : DirectionOf(notification.ReadVector2());
                if (direction is { } pressed && direction != held)
                {
                    focus.Navigate(pressed);
                    nextRepeat = run.Clock.UnscaledTime + RepeatDelay;
                }
                held = direction;
            }
        }
        if (held is { } still && run.Clock.UnscaledTime >= nextRepeat)
        {
            focus.Navigate(still);
            nextRepeat = run.Clock.UnscaledTime + RepeatInterval;
        }
    }

    private static UiDirection? DirectionOf(Vector2 value)
    {
        if (value.LengthSquared() < InputNotification.PressPoint * InputNotification.PressPoint)
        {
            return null;
        }
        return MathF.Abs(value.X) > MathF.Abs(value.Y)
            ? value.X > 0f ? UiDirection.Right : UiDirection.Left
            : value.Y > 0f ? UiDirection.Up : UiDirection.Down;
    }
}
