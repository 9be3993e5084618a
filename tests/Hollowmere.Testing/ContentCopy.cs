using Hollowmere.Engine.ContentFiles;

namespace Hollowmere.Testing;

/// <summary>Copies of a content folder that a test may change or break.</summary>
public static class ContentCopy
{
    /// <summary>Copies the shipped content folder into <paramref name="folder"/>, except the files <paramref name="left"/> names (relative paths).</summary>
    public static void Into(string folder, params string[] left) => Copy(ContentLocator.Find(), folder, left);

    /// <summary>Copies every file of <paramref name="source"/> into <paramref name="folder"/>, except the files <paramref name="left"/> names.</summary>
    public static void Copy(string source, string folder, params string[] left)
    {
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(source, file);
            if (Array.IndexOf(left, relative) >= 0)
            {
                continue;
            }
            string copy = Path.Combine(folder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }
}
