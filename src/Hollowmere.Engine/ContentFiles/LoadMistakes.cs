namespace Hollowmere.Engine.ContentFiles;

/// <summary>
/// The mistakes a content check has found, each once: a mistake in a template or an animation
/// that several files use is found again at every use, and kept at its first. The readers that
/// go on after a mistake put here what it left broken (an asset file, an object), so what only
/// follows from it is not reported as a mistake of its own.
/// </summary>
internal sealed class LoadMistakes
{
    private readonly List<ContentFileException> found = [];
    private readonly HashSet<(string File, int Line, string Problem)> seen = [];

    /// <summary>Every mistake in the order found.</summary>
    public IReadOnlyList<ContentFileException> Found => found;

    /// <summary>Assets ("models/Cook") whose file was broken, so naming them is no new mistake.</summary>
    public HashSet<string> BrokenAssets { get; } = new(StringComparer.Ordinal);

    /// <summary>How many problems were left unsaid as following from a mistake: a file with any is not sound either.</summary>
    public int FollowOns { get; set; }

    /// <summary>Keeps <paramref name="mistake"/> unless the same problem at the same place is kept already.</summary>
    public void Add(ContentFileException mistake)
    {
        if (seen.Add((mistake.File, mistake.Line, mistake.Problem)))
        {
            found.Add(mistake);
        }
    }
}

/// <summary>Thrown inside a reader that goes on after mistakes, for a problem that only follows from one already found; never reported.</summary>
internal sealed class FollowOnMistake : Exception
{
}
