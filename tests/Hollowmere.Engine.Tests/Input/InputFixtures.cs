using System.Numerics;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.Tests.Input;

/// <summary>Everything the input fixtures saw in one run, in order.</summary>
public sealed class InputTrace
{
    public List<string> Lines { get; } = [];
}

/// <summary>Handlers for every shipped action, plus a frame step, all written to the run's <see cref="InputTrace"/>.</summary>
public sealed class NotificationRecorder : Component
{
    public InputNotification Last { get; private set; }

    public void OnMove(InputNotification notification) => Note(notification);

    public void OnRunHeld(InputNotification notification) => Note(notification);

    public void OnPauseGame(InputNotification notification) => Note(notification);

    public void OnInteract(InputNotification notification) => Note(notification);

    public void OnWrongShape(Vector2 value) => Run.Registry.GetOrCreate<InputTrace>().Lines.Add($"wrong shape {value}");

    protected override void OnFrame() => Run.Registry.GetOrCreate<InputTrace>().Lines.Add($"{SceneObject.Name}.Frame");

    private void Note(InputNotification notification)
    {
        Last = notification;
        Run.Registry.GetOrCreate<InputTrace>().Lines.Add($"{SceneObject.Name}.{nameof(NotificationRecorder)} {notification}");
    }
}

/// <summary>A second component on the same object answering the same handler name.</summary>
public sealed class SecondNotificationRecorder : Component
{
    public void OnMove(InputNotification notification) => Run.Registry.GetOrCreate<InputTrace>().Lines.Add($"{SceneObject.Name}.{nameof(SecondNotificationRecorder)} {notification}");
}

/// <summary>Handlers that misbehave: one throws, one destroys another object while notifications are being delivered.</summary>
public sealed class TroubleHandler : Component
{
    public SceneObject? victim;

    public void OnInteract(InputNotification notification) => throw new InvalidOperationException("handler failed");

    public void OnPauseGame(InputNotification notification) => victim?.Destroy();
}
