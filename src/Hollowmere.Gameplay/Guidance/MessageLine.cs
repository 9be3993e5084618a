using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Sequences;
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

    private int shownCount;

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
        shownCount++;
        StartSequence(HideAfterShowing(shownCount));
    }

    /// <inheritdoc/>
    protected override void OnStarted() => line.IfSet()?.SceneObject.SetActive(false);

    private IEnumerator<Wait> HideAfterShowing(int shown)
    {
        yield return Wait.Seconds(showSeconds);
        // A later message started its own wait; this one's time is no longer the line's.
        if (shown == shownCount)
        {
            line.IfSet()?.SceneObject.SetActive(false);
        }
    }
}
