using System.Buffers;
using System.Text;

namespace Hollowmere.Engine.Logging;

/// <summary>
/// Shows the control characters of a text as escapes (ESC as <c>\x1b</c>) before the text is
/// written where a person reads it: a terminal or the window. Content files and input scripts
/// are quoted in error messages and log lines, and a raw escape sequence in one could retitle or
/// recolour the player's terminal, or hide the rest of the line.
/// </summary>
public static class ControlCharacters
{
    private static readonly SearchValues<char> Hidden = SearchValues.Create(HiddenCharacters());

    /// <summary>
    /// The text with every control character except the line break and the tab written as
    /// <c>\xNN</c>, and the marks that turn the direction of text written as <c>\uNNNN</c>; the same
    /// string when there is nothing to escape.
    /// </summary>
    public static string Escape(string text)
    {
        int first = text.AsSpan().IndexOfAny(Hidden);
        if (first < 0)
        {
            return text;
        }
        var shown = new StringBuilder(text.Length + 16);
        shown.Append(text, 0, first);
        foreach (char c in text.AsSpan(first))
        {
            if (!Hidden.Contains(c))
            {
                shown.Append(c);
            }
            else if (c < 0x100)
            {
                shown.Append($"\\x{(int)c:x2}");
            }
            else
            {
                shown.Append($"\\u{(int)c:x4}");
            }
        }
        return shown.ToString();
    }

    private static string HiddenCharacters()
    {
        var hidden = new StringBuilder();
        for (char c = '\0'; c < '\u00a0'; c++)
        {
            if (char.IsControl(c) && c is not '\n' and not '\t')
            {
                hidden.Append(c);
            }
        }
        // Direction embeddings, overrides and isolates: they reorder what a reader sees.
        hidden.Append("\u202a\u202b\u202c\u202d\u202e\u2066\u2067\u2068\u2069");
        return hidden.ToString();
    }
}
