using Raylib_cs;

namespace Hollowmere.Drawing;

/// <summary>
/// A TrueType file's bytes, read once for every size rasterised from it. The letter rasteriser only
/// reads them, so threads may rasterise from one file side by side.
/// </summary>
internal sealed unsafe class FontFile : IDisposable
{
    private byte* data;

    private FontFile(string path, byte* data, int length)
    {
        Path = path;
        this.data = data;
        Length = length;
    }

    public string Path { get; }

    public byte* Data => data;

    public int Length { get; }

    /// <summary>The file at <paramref name="path"/>, or null when it cannot be read.</summary>
    public static FontFile? Read(string path)
    {
        int length = 0;
        byte* bytes = Raylib.LoadFileData(path, ref length);
        if (bytes != null && length > 0)
        {
            return new FontFile(path, bytes, length);
        }
        Raylib.UnloadFileData(bytes);
        return null;
    }

    public void Dispose()
    {
        if (data != null)
        {
            Raylib.UnloadFileData(data);
            data = null;
        }
    }
}
