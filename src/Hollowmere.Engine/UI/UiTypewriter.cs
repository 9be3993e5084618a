using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Engine.UI;

/// <summary>
/// Reveals the text of the <see cref="UiText"/> on its own object letter by letter. The whole text
/// is laid out from the start (so words never jump to the next line as they grow) and only the
/// revealed part is drawn. Letters come at <see cref="lettersPerSecond"/>, with a short extra pause
/// after punctuation. Counts scaled time, like the timed sequences that drive a conversation, so
/// the two keep step: a time scale of 0 freezes both.
/// </summary>
public sealed class UiTypewriter : Component, ICheckedOnLoad
{
    /// <summary>Letters revealed per second of scaled time.</summary>
    [ValueRange(1, 2000)]
    public float lettersPerSecond = 40f;

    /// <summary>Extra seconds after a revealed '.', ',', '!', '?', ';' or ':'.</summary>
    [ValueRange(0, 5)]
    public float punctuationPause = 0.1f;

    /// <summary>When a new text replaces a visible one, the old one first disappears letter by letter at the typing pace; off: it is replaced at once.</summary>
    public bool paceDisappearing = true;

    /// <summary>Raised once the whole text is visible, after typing and after a skip (not for the empty text).</summary>
    public EventHook textShownEvent = new();

    /// <summary>Raised for each revealed letter that is not white space (voice blips); skipped letters raise nothing.</summary>
    public EventHook letterShownEvent = new();

    private UiText? label;
    private string pending = "";
    private bool erasing;
    private float budget;
    private float nextWait;
    private bool immediate;

    /// <summary>The text being shown (or about to be, while the old one disappears).</summary>
    public string Text { get; private set; } = "";

    /// <summary>How many characters of <see cref="Text"/> are visible.</summary>
    public int VisibleCount { get; private set; }

    /// <summary>True while letters are still appearing or disappearing.</summary>
    public bool IsTyping { get; private set; }

    /// <summary>The label being revealed.</summary>
    public UiText? Label => label;

    /// <summary>
    /// Replaces what is shown and begins revealing <paramref name="text"/> from its first letter.
    /// The empty text leaves the label blank at once (letter by letter while <see cref="paceDisappearing"/>).
    /// </summary>
    public void ShowText(string text)
    {
        text ??= "";
        Resolve();
        nextWait = Interval;
        budget = 0f;
        // The first change comes with the next frame step, so a press shows something at once.
        immediate = true;
        if (paceDisappearing && VisibleCount > 0)
        {
            pending = text;
            erasing = true;
            IsTyping = true;
            return;
        }
        Begin(text);
    }

    /// <summary>Reveals the rest of the text at once and raises <see cref="textShownEvent"/>; does nothing when nothing is typing.</summary>
    public void SkipTypewriter()
    {
        if (!IsTyping)
        {
            return;
        }
        if (erasing)
        {
            erasing = false;
            SetText(pending);
        }
        Reveal(Text.Length);
        Finish();
    }

    /// <inheritdoc/>
    public string? CheckOnLoad() => SceneObject.Get<UiText>() is null ? "a typewriter reveals the UiText on its own object, and this object has none" : null;

    /// <inheritdoc/>
    protected override void OnCreated() => Resolve();

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (!IsTyping)
        {
            return;
        }
        if (immediate)
        {
            immediate = false;
            budget = nextWait;
        }
        else
        {
            budget += Run.Clock.FrameTime;
        }
        while (IsTyping && budget >= nextWait)
        {
            budget -= nextWait;
            nextWait = Interval;
            if (erasing)
            {
                EraseOne();
            }
            else
            {
                RevealOne();
            }
        }
    }

    private float Interval => 1f / MathF.Max(lettersPerSecond, 0.001f);

    private void Resolve() => label ??= SceneObject.Get<UiText>();

    private void Begin(string text)
    {
        erasing = false;
        SetText(text);
        Reveal(0);
        IsTyping = text.Length > 0;
    }

    private void EraseOne()
    {
        Reveal(VisibleCount - 1);
        if (VisibleCount == 0)
        {
            Begin(pending);
        }
    }

    private void RevealOne()
    {
        int next = VisibleCount + 1;
        // A character outside the basic plane is two chars; never show half of it.
        if (next < Text.Length && char.IsHighSurrogate(Text[next - 1]))
        {
            next++;
        }
        Reveal(next);
        char shown = Text[next - 1];
        if (!char.IsWhiteSpace(shown))
        {
            letterShownEvent.Invoke();
        }
        if (shown is '.' or ',' or '!' or '?' or ';' or ':')
        {
            nextWait += punctuationPause;
        }
        if (VisibleCount >= Text.Length)
        {
            Finish();
        }
    }

    private void Finish()
    {
        IsTyping = false;
        textShownEvent.Invoke();
    }

    private void SetText(string text)
    {
        Text = text;
        if (label != null)
        {
            label!.text = text;
        }
    }

    private void Reveal(int count)
    {
        VisibleCount = Math.Clamp(count, 0, Text.Length);
        if (label != null)
        {
            label!.maxVisibleCharacters = VisibleCount;
        }
    }
}
