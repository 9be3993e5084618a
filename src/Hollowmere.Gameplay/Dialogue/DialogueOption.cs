namespace Hollowmere.Gameplay.Dialogue;

/// <summary>
/// What a character says in one state of the story: the sentences, and the conditions that must
/// all hold for them (a condition left empty always holds).
/// </summary>
public sealed class DialogueOption
{
    /// <summary>An item the inventory must hold; empty: no need.</summary>
    public string holding = "";

    /// <summary>An item the inventory must not hold; empty: no need.</summary>
    public string notHolding = "";

    /// <summary>A quest that must be recorded as complete; empty: no need.</summary>
    public string questDone = "";

    /// <summary>The character must have been talked to before.</summary>
    public bool heard;

    /// <summary>What is said; at least one sentence (the choice checks it at load).</summary>
    public List<string> sentences = [];
}
