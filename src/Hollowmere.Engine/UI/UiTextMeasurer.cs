using System.Numerics;

namespace Hollowmere.Engine.UI;

/// <summary>Measures text as the host's font draws it, so boxes around text fit.</summary>
public interface IUiTextMeasurer
{
    /// <summary>Width and height in pixels of <paramref name="text"/> at <paramref name="fontSize"/> pixels.</summary>
    Vector2 Measure(string text, float fontSize);

    /// <summary>Width and height of <paramref name="text"/> broken into lines at spaces so no line is wider than <paramref name="wrapWidth"/> (unless one word is).</summary>
    Vector2 Measure(string text, float fontSize, float wrapWidth);
}

/// <summary>A measure without a font: every character is 0.55 of the font size wide (close for common sans fonts), lines 1.2 font sizes apart.</summary>
public sealed class ApproximateTextMeasurer : IUiTextMeasurer
{
    private const float CharacterWidth = 0.55f;
    private const float LineStep = 1.2f;

    /// <inheritdoc/>
    public Vector2 Measure(string text, float fontSize) => Measure(text, fontSize, float.PositiveInfinity);

    /// <inheritdoc/>
    public Vector2 Measure(string text, float fontSize, float wrapWidth)
    {
        if (string.IsNullOrEmpty(text))
        {
            return Vector2.Zero;
        }
        float charWidth = CharacterWidth * fontSize;
        int perLine = float.IsPositiveInfinity(wrapWidth) ? int.MaxValue : Math.Max(1, (int)(wrapWidth / charWidth));
        int lines = 1;
        int widest = 0;
        int length = 0;
        // Word by word in place (the layout measures every frame, so nothing is split into new strings).
        for (int start = 0; ;)
        {
            int found = text.AsSpan(start).IndexOfAny(' ', '\n');
            int end = found < 0 ? text.Length : start + found;
            int word = end - start;
            int needed = length == 0 ? word : length + 1 + word;
            if (length > 0 && needed > perLine)
            {
                widest = Math.Max(widest, length);
                lines++;
                length = word;
            }
            else
            {
                length = needed;
            }
            if (end == text.Length)
            {
                break;
            }
            if (text[end] == '\n')
            {
                widest = Math.Max(widest, length);
                lines++;
                length = 0;
            }
            start = end + 1;
        }
        widest = Math.Max(widest, length);
        return new Vector2(widest * charWidth, fontSize + (lines - 1) * LineStep * fontSize);
    }
}
