namespace Hollowmere.Gameplay.Guidance;

/// <summary>
/// A kept copy of the inventory's list, so the on-screen guidance only does its work (and its
/// allocations) in the frames where what is held has changed, not in every frame.
/// </summary>
internal sealed class HeldItems
{
    private readonly List<string> copy = [];

    /// <summary>The items as they were at the last <see cref="Keep"/>.</summary>
    public IReadOnlyList<string> Kept => copy;

    /// <summary>Whether <paramref name="now"/> holds the same items in the same order as the kept copy.</summary>
    public bool Matches(List<string> now)
    {
        if (now.Count != copy.Count)
        {
            return false;
        }
        for (int i = 0; i < now.Count; i++)
        {
            if (!string.Equals(now[i], copy[i], StringComparison.Ordinal))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Room for <paramref name="count"/> items, made ahead so a later <see cref="Keep"/> does not grow the copy.</summary>
    public void MakeRoom(int count) => copy.EnsureCapacity(count);

    /// <summary>Keeps a copy of <paramref name="now"/>.</summary>
    public void Keep(List<string> now)
    {
        copy.Clear();
        copy.AddRange(now);
    }
}
