using System.Diagnostics;

namespace Hollowmere.Drawing;

/// <summary>
/// Finds a smooth sans-serif TrueType font on the machine: first what fontconfig names for
/// "sans-serif", then well-known files in the usual font folders, then any TrueType file there.
/// The game ships no font of its own.
/// </summary>
internal static class FontFinder
{
    // Regular sans faces with wide Latin coverage, in order of preference.
    private static readonly string[] PreferredFiles =
    [
        "DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf", "OpenSans-Regular.ttf",
        "Ubuntu-R.ttf", "FreeSans.ttf", "Arial.ttf", "arial.ttf", "segoeui.ttf", "Helvetica.ttf",
    ];

    /// <summary>The path of a TrueType font file, or null when the machine has none that can be found.</summary>
    public static string? Find() => FromFontconfig() ?? FromFolders();

    private static string? FromFontconfig()
    {
        try
        {
            var start = new ProcessStartInfo("fc-match", ["--format=%{file}", "sans-serif:style=Regular"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using Process? process = Process.Start(start);
            if (process is null)
            {
                return null;
            }
            string path = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }
            return IsTrueType(path) && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig on this machine: look in the folders instead.
            return null;
        }
    }

    private static string? FromFolders()
    {
        List<string> files = [];
        foreach (string folder in Folders())
        {
            if (!Directory.Exists(folder))
            {
                continue;
            }
            try
            {
                files.AddRange(Directory.EnumerateFiles(folder, "*.ttf", SearchOption.AllDirectories));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable folder holds nothing we can use.
            }
        }
        foreach (string preferred in PreferredFiles)
        {
            if (files.FirstOrDefault(f => Path.GetFileName(f) == preferred) is { } found)
            {
                return found;
            }
        }
        return files.Order(StringComparer.Ordinal).FirstOrDefault();
    }

    private static IEnumerable<string> Folders()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        yield return Path.Combine(home, ".local", "share", "fonts");
        yield return Path.Combine(home, ".fonts");
        yield return "/System/Library/Fonts";
        yield return "/Library/Fonts";
        yield return Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
    }

    private static bool IsTrueType(string path) => path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase);
}
