using System.Runtime;

namespace Hollowmere.Desktop;

/// <summary>
/// The runtime's multi-core JIT: each launch records which methods its start-up had to compile
/// (those ahead-of-time compilation leaves to the JIT, such as generic code shared across
/// assemblies), and the next launch compiles them on a spare core before they are needed, which
/// takes most of the first frame's compiling off its path. The record lives in the player's cache
/// folder (<c>$XDG_CACHE_HOME/hollowmere</c>, else <c>~/.cache/hollowmere</c>); without one the game
/// starts as it would have.
/// </summary>
internal static class StartupProfile
{
    private const string FileName = "startup.jitprofile";

    /// <summary>
    /// Starts recording, and compiling from the last launch's record; call first thing. Started
    /// later, on the worker, more launches still compiled the first frame's methods on the
    /// window's thread (2 in 12, against 2 in 36 started first), some 15 ms each time.
    /// </summary>
    public static void Begin()
    {
        if (Folder() is not { } folder)
        {
            return;
        }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
    }

    /// <summary>
    /// Makes the folder the record is written into as the game ends (the first launch has none):
    /// off the window's thread, where it took a millisecond.
    /// </summary>
    public static void MakeFolder()
    {
        if (Folder() is not { } folder)
        {
            return;
        }
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a folder the record is not kept; the game starts as it would have.
        }
    }

    /// <summary>The player's cache folder for the game; null when the machine gives none.</summary>
    internal static string? Folder()
    {
        string? cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(cache) || !Path.IsPathRooted(cache))
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
            {
                return null;
            }
            cache = Path.Combine(home, ".cache");
        }
        return Path.Combine(cache, "hollowmere");
    }
}
