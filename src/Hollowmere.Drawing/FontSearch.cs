namespace Hollowmere.Drawing;

/// <summary>The look for the UI's font file (<see cref="FontFinder.Find"/>), on a thread of its own while the window opens.</summary>
internal sealed class FontSearch
{
    private readonly Thread thread;
    private string? found;

    private FontSearch()
    {
        thread = new Thread(() => found = FontFinder.Find()) { Name = "Font search", IsBackground = true };
        thread.Start();
    }

    public static FontSearch Start() => new();

    /// <summary>The font file found, or null; waits for the search if it is still going.</summary>
    public string? Result()
    {
        thread.Join();
        return found;
    }
}
