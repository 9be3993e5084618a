using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Mathematics;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Engine.UI;

/// <summary>A button with a label; a click (press and release over it, or confirm while selected) runs <see cref="clicked"/>.</summary>
public sealed class UiButton : UiControl
{
    /// <summary>The label.</summary>
    public string label = "";

    /// <summary>Label height in pixels at the reference screen height.</summary>
    [ValueRange(1, 500)]
    public float fontSize = 24f;

    /// <summary>Label colour.</summary>
    public Color textColor = Color.White;

    /// <summary>Runs on each click.</summary>
    public EventHook clicked = new();

    /// <summary>Clicks the button as if the player had, unless it is not interactable.</summary>
    [HookEntryPoint]
    public void Click()
    {
        if (interactable)
        {
            clicked.Invoke();
        }
    }

    internal override void Submit() => Click();

    internal override void PointerUp(bool over)
    {
        if (over)
        {
            Click();
        }
    }

    internal override void Draw(UiDrawList list, UiRect rect, float scale)
    {
        list.Fill(this, rect, StateColor);
        FrameIfSelected(list, rect, scale);
        list.Text(this, rect, label, fontSize * scale, textColor, UiTextAlignment.Center);
    }
}
