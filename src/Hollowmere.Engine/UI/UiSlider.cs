using System.Numerics;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Mathematics;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Engine.UI;

/// <summary>
/// A horizontal slider between <see cref="minValue"/> and <see cref="maxValue"/>: dragged with the
/// pointer, or moved by <see cref="step"/> with left and right while selected. Every change of
/// <see cref="value"/> made through <see cref="SetValue"/> (and so by the player) raises
/// <see cref="valueChanged"/> and runs <see cref="changed"/> once; <see cref="SetValueSilently"/> changes it silently.
/// </summary>
public sealed class UiSlider : UiControl
{
    /// <summary>Value at the left end.</summary>
    [ValueRange(-1e6, 1e6)]
    public float minValue;

    /// <summary>Value at the right end.</summary>
    [ValueRange(-1e6, 1e6)]
    public float maxValue = 1f;

    /// <summary>The value, always within the ends once the slider is created.</summary>
    [ValueRange(-1e6, 1e6)]
    public float value;

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool wholeNumbers;

    /// <summary>How far one left or right press moves the value; 0 moves a tenth of the range.</summary>
    [ValueRange(0, 1e6)]
    public float step;

    /// <summary>Colour of the empty track.</summary>
    public Color trackColor = new(0.12f, 0.13f, 0.16f);

    /// <summary>Colour of the track left of the handle.</summary>
    public Color fillColor = new(0.55f, 0.62f, 0.75f);

    /// <summary>Runs each time <see cref="SetValue"/> changes the value (after <see cref="valueChanged"/>).</summary>
    public EventHook changed = new();

    /// <summary>Raised with the new value each time <see cref="SetValue"/> changes it.</summary>
    public event Action<float>? valueChanged;

    /// <summary>Where the value lies between the ends, 0..1.</summary>
    public float NormalizedValue
    {
        get
        {
            (float low, float high) = Ends;
            return high > low ? (value - low) / (high - low) : 0f;
        }
    }

    private (float Low, float High) Ends => minValue <= maxValue ? (minValue, maxValue) : (maxValue, minValue);

    /// <summary>Sets the value (kept within the ends, rounded for whole numbers) and raises <see cref="valueChanged"/> when it changed.</summary>
    [HookEntryPoint]
    public void SetValue(float newValue)
    {
        float settled = Settle(newValue);
        if (settled == value)
        {
            return;
        }
        value = settled;
        valueChanged?.Invoke(settled);
        changed.Invoke();
    }

    /// <summary>Sets the value like <see cref="SetValue"/> but tells no one (for showing a stored setting).</summary>
    public void SetValueSilently(float newValue) => value = Settle(newValue);

    /// <inheritdoc/>
    protected override void OnCreated() => value = Settle(value);

    internal override bool Adjust(int steps)
    {
        if (interactable)
        {
            (float low, float high) = Ends;
            float stride = step > 0f ? step : (high - low) / 10f;
            SetValue(value + steps * stride);
        }
        return true;
    }

    internal override void PointerDown(Vector2 position) => PointerDragged(position);

    internal override void PointerDragged(Vector2 position)
    {
        UiRect rect = ScreenRect;
        if (!interactable || rect.Width <= 0f)
        {
            return;
        }
        (float low, float high) = Ends;
        float fraction = Math.Clamp((position.X - rect.X) / rect.Width, 0f, 1f);
        SetValue(low + fraction * (high - low));
    }

    internal override void Draw(UiDrawList list, UiRect rect, float scale)
    {
        float trackHeight = rect.Height * 0.35f;
        var track = new UiRect(rect.X, rect.Center.Y - trackHeight * 0.5f, rect.Width, trackHeight);
        list.Fill(this, track, trackColor);
        list.Fill(this, track with { Width = rect.Width * NormalizedValue }, fillColor);
        float handleWidth = MathF.Min(rect.Height, rect.Width);
        float handleX = rect.X + (rect.Width - handleWidth) * NormalizedValue;
        list.Fill(this, new UiRect(handleX, rect.Y, handleWidth, rect.Height), StateColor, UiShape.Ellipse);
        FrameIfSelected(list, rect, scale);
    }

    private float Settle(float candidate)
    {
        if (float.IsNaN(candidate))
        {
            return value;
        }
        (float low, float high) = Ends;
        float settled = Math.Clamp(candidate, low, high);
        return wholeNumbers ? Math.Clamp(MathF.Round(settled), low, high) : settled;
    }
}
