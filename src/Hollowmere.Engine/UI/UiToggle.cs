using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Mathematics;

namespace Hollowmere.Engine.UI;

/// <summary>
/// An on/off box with a label: a click (or confirm while selected) flips it. Every change made
/// through <see cref="SetIsOn"/> (and so by the player) raises <see cref="valueChanged"/> and runs
/// <see cref="changed"/> once; <see cref="SetIsOnSilently"/> tells no one.
/// </summary>
public sealed class UiToggle : UiControl
{
    /// <summary>The state.</summary>
    public bool isOn;

    /// <summary>Text beside the box.</summary>
    public string label = "";

    /// <summary>Label height in pixels at the reference screen height.</summary>
    public float fontSize = 22f;

    /// <summary>Label colour.</summary>
    public Color textColor = Color.White;

    /// <summary>Colour of the mark shown while on.</summary>
    public Color checkColor = new(0.85f, 0.8f, 0.65f);

    /// <summary>Runs on each change of state.</summary>
    public EventHook changed = new();

    /// <summary>Raised with the new state on each change.</summary>
    public event Action<bool>? valueChanged;

    /// <summary>Sets the state; a change notifies <see cref="valueChanged"/> and runs <see cref="changed"/>.</summary>
    [HookEntryPoint]
    public void SetIsOn(bool on)
    {
        if (on == isOn)
        {
            return;
        }
        isOn = on;
        valueChanged?.Invoke(on);
        changed.Invoke();
    }

    /// <summary>Sets the state without telling anyone (for showing a stored setting).</summary>
    public void SetIsOnSilently(bool on) => isOn = on;

    internal override void Submit()
    {
        if (interactable)
        {
            SetIsOn(!isOn);
        }
    }

    internal override void PointerUp(bool over)
    {
        if (over)
        {
            Submit();
        }
    }

    internal override void Draw(UiDrawList list, UiRect rect, float scale)
    {
        // A light-edged box, empty when off and ticked when on, reads the same on any colours.
        var box = new UiRect(rect.X, rect.Y, rect.Height, rect.Height);
        float edge = MathF.Max(rect.Height * 0.08f, 1f);
        list.Fill(this, box, textColor);
        list.Fill(this, new UiRect(box.X + edge, box.Y + edge, box.Width - 2f * edge, box.Height - 2f * edge), StateColor);
        if (isOn)
        {
            float inset = rect.Height * 0.18f;
            list.Fill(this, new UiRect(box.X + inset, box.Y + inset, box.Width - 2f * inset, box.Height - 2f * inset), checkColor, UiShape.Checkmark);
        }
        FrameIfSelected(list, rect, scale);
        float gap = rect.Height * 0.4f;
        var text = new UiRect(rect.X + rect.Height + gap, rect.Y, MathF.Max(0f, rect.Width - rect.Height - gap), rect.Height);
        list.Text(this, text, label, fontSize * scale, textColor, UiTextAlignment.Left);
    }
}
