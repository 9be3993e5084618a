using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Hollowmere.Engine.ContentFiles;

/// <summary>
/// Reads a text file only when it is a regular file (after following links) of at most a given
/// size. A link to an endless device or a pipe put where a content or settings file should be must
/// neither hang the game at start (opening a pipe waits for a writer) nor exhaust its memory.
/// </summary>
public static class BoundedFile
{
    /// <summary>The largest content file read (a scene, template, model, animation, bindings, input script or small asset): 16 MiB.</summary>
    public const long ContentLimit = 16L * 1024 * 1024;

    /// <summary>
    /// A content file's text, at most <see cref="ContentLimit"/>; a file that cannot be read becomes
    /// the reader's own located error, made by <paramref name="cannotRead"/> from the problem.
    /// </summary>
    public static string ReadContent(string path, Func<string, ContentFileException> cannotRead)
    {
        try
        {
            return ReadText(path, ContentLimit);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw cannotRead($"the file cannot be read: {error.Message}");
        }
    }

    /// <summary>
    /// The file's text (UTF-8, invalid bytes replaced). Throws <see cref="IOException"/> (or
    /// <see cref="UnauthorizedAccessException"/>) with a plain message when the path is missing,
    /// is not a regular file, or holds more than <paramref name="maxBytes"/>.
    /// </summary>
    public static string ReadText(string path, long maxBytes)
    {
        CheckRegular(path);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, FileOptions.SequentialScan);
        // The length is checked again while reading: the file may grow between the look and the read.
        var buffer = new MemoryStream();
        byte[] chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > maxBytes)
            {
                throw new IOException($"{path} is larger than {maxBytes} bytes");
            }
            buffer.Write(chunk, 0, read);
        }
        return new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false)
            .GetString(buffer.GetBuffer(), 0, (int)buffer.Length).TrimStart('\uFEFF');
    }

    private static void CheckRegular(string path)
    {
        if (Directory.Exists(path))
        {
            throw new IOException($"{path} is a folder, not a file");
        }
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"{path} does not exist", path);
        }
        if (!OperatingSystem.IsWindows() && UnixFileType.Of(path) is { } type && type != UnixFileType.Regular)
        {
            throw new IOException($"{path} is not a regular file ({UnixFileType.Describe(type)})");
        }
    }

    /// <summary>
    /// The file type from stat(2) (links followed). .NET's file API reports pipes and devices as
    /// ordinary files, so the runtime's own native helper is asked; its status record starts with
    /// two ints (flags, mode) on every Unix the runtime supports.
    /// </summary>
    private static class UnixFileType
    {
        public const int Regular = 0x8000;
        private const int TypeMask = 0xF000;

        public static int? Of(string path)
        {
            try
            {
                return Stat(path, out FileStatus status) == 0 ? status.Mode & TypeMask : null;
            }
            catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
            {
                // Without the helper only the size limit protects the read.
                return null;
            }
        }

        public static string Describe(int type) => type switch
        {
            0x1000 => "a pipe",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "not a plain file",
        };

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi, BestFitMapping = false)]
        private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out FileStatus status);

        // Flags and mode, then room to spare for the rest of the record the helper fills in.
        [StructLayout(LayoutKind.Sequential)]
        private struct FileStatus
        {
            public int Flags;
            public int Mode;
            public Spare Rest;
        }

        [InlineArray(64)]
        private struct Spare
        {
            private long element;
        }
    }
}
