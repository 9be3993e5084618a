using System.Numerics;

namespace Hollowmere.Engine.UI;

/// <summary>Measures text as the host's font draws it, so boxes around text fit.</summary>
public interface IUiTextMeasurer
{
    /// <summary>Width and height in pixels of <paramref name="text"/> at <paramref name="fontSize"/> pixels.</summary>
    Vector2 Measure(string text, float fontSize);
}

/// <summary>A measure without a font: every character is 0.55 of the font size wide (close for common sans fonts).</summary>
public sealed class ApproximateTextMeasurer : IUiTextMeasurer
{
    /// <inheritdoc/>
    public Vector2 Measure(string text, float fontSize) => new(0.55f * fontSize * text.Length, fontSize);
}
