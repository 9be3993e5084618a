using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.UI;

namespace Hollowmere.Gameplay.Guidance;

/// <summary>
/// A short line on screen that tells the player what just happened ("You take the shovel.").
/// One message at a time: a new one replaces the old and gets the full time again.
/// </summary>
public sealed class MessageLine : Component
{
    /// <summary>The text widget that shows the message; its object is shown and hidden with it.</summary>
    [SceneRequired]
    public UiText? line;

    /// <summary>Seconds a message stays on screen.</summary>
    [ValueRange(0.5, 60)]
    public float showSeconds = 3f;

    private int waiting;
    private Action? hide;

    /// <summary>The message on screen now, or empty when none is.</summary>
    public string Current => line is { } text && text.SceneObject.OwnActive ? text.text : "";

    /// <summary>Shows <paramref name="message"/> on the scene's message line, if it has one; empty words say nothing.</summary>
    public static void Say(Run run, string message)
    {
        if (message.Length > 0)
        {
            run.Scene.FindFirst<MessageLine>()?.Show(message);
        }
    }

    /// <summary>Shows <paramref name="message"/> in place of whatever is shown.</summary>
    [HookEntryPoint]
    public void Show(string message)
    {
        if (line.IfSet() is not { } text)
        {
            return;
        }
        text.text = message;
        text.SceneObject.SetActive(true);
        // Every message waits as long, so the waits end in the order they began: the last to end
        // is the newest message's, and only it hides the line. One call made once, so a message
        // that follows a dig's last step costs nothing in that frame.
        waiting++;
        ScheduleCall(hide ??= HideIfNewest, showSeconds);
    }

    /// <inheritdoc/>
    protected override void OnCreated() => hide = HideIfNewest;

    /// <inheritdoc/>
    protected override void OnStarted() => line.IfSet()?.SceneObject.SetActive(false);

    private void HideIfNewest()
    {
        if (--waiting == 0)
        {
            line.IfSet()?.SceneObject.SetActive(false);
        }
    }
}
