using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Sequences;

namespace Hollowmere.Gameplay.World;

/// <summary>
/// Fires a hook a set time after a door starts to open. A plain door that stays open never lowers
/// its focus camera by itself, so a scene gives the view back with this once the door has swung.
/// It can also take the door's prompt away while the door stands open: a press on an open door
/// does nothing, and players took the prompt left behind for a broken way on.
/// </summary>
public sealed class DoorOpenedEvent : Component
{
    /// <summary>The door watched.</summary>
    [SceneRequired]
    public Door? door;

    /// <summary>Seconds from the door starting to open to <see cref="openedEvent"/>.</summary>
    [ValueRange(0, 3600)]
    public float delay;

    /// <summary>Invoked <see cref="delay"/> seconds after each opening.</summary>
    public EventHook openedEvent = new();

    /// <summary>The door offers no prompt from its opening until it closes again.</summary>
    public bool promptOffWhileOpen;

    private bool wasClosed;
    private bool promptTakenAway;

    /// <inheritdoc/>
    protected override void OnStarted() => wasClosed = door.IfSet()?.isClosed ?? false;

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (door.IfSet() is not { } watched)
        {
            return;
        }
        if (wasClosed && !watched.isClosed)
        {
            StartSequence(FireAfterDelay());
            if (promptOffWhileOpen && watched.canInteract)
            {
                watched.canInteract = false;
                promptTakenAway = true;
            }
        }
        else if (!wasClosed && watched.isClosed && promptTakenAway)
        {
            watched.canInteract = true;
            promptTakenAway = false;
        }
        wasClosed = watched.isClosed;
    }

    private IEnumerator<Wait> FireAfterDelay()
    {
        yield return Wait.Seconds(delay);
        openedEvent.Invoke();
    }
}
