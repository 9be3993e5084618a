namespace Hollowmere.Engine.Diagnostics;

/// <summary>"Did you mean" hints for names mistyped in content files and host code.</summary>
internal static class NameSuggestions
{
    /// <summary>" (did you mean 'X'?)" for the closest known name when it is close enough, else "".</summary>
    public static string For(string wanted, IEnumerable<string> known)
    {
        // No known name is this long, and the distance costs length squared: an enormous name gets no hint.
        if (wanted.Length > MaxLength)
        {
            return "";
        }
        int allowed = Math.Max(2, wanted.Length / 3);
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (string name in known)
        {
            // The distance is at least the difference in length, so far longer or shorter names need no count.
            if (Math.Abs(name.Length - wanted.Length) > allowed)
            {
                continue;
            }
            int distance = EditDistance(name, wanted);
            if (distance < bestDistance)
            {
                best = name;
                bestDistance = distance;
            }
        }
        return best is not null && bestDistance <= allowed ? $" (did you mean '{best}'?)" : "";
    }

    private const int MaxLength = 100;

    // Letter case costs nothing, so a name that differs only in case is the first suggestion.
    private static int EditDistance(string a, string b)
    {
        int[] row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++)
        {
            row[j] = j;
        }
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int above = row[j];
                bool same = char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]);
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (same ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }
}
