using System.Collections.Concurrent;
using System.Diagnostics;
using Hollowmere.Engine.Logging;

namespace Hollowmere.Desktop;

/// <summary>
/// The session's log as a file a player can attach to a report:
/// <c>$XDG_STATE_HOME/hollowmere/hollowmere.log</c> (else <c>~/.local/state/hollowmere/</c>), the
/// previous session's kept beside it as <c>hollowmere.previous.log</c>. Lines are handed to a
/// writer thread, so a slow disk never holds up a frame. Without a usable folder there is no file
/// and the game runs on.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const string FileName = "hollowmere.log";
    private const string PreviousFileName = "hollowmere.previous.log";

    private readonly BlockingCollection<string> pending = [];
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly Thread writer;
    private volatile bool writing = true;

    private LogFile(string path, StreamWriter file)
    {
        Path = path;
        writer = new Thread(() => WriteAll(file)) { Name = "Log file", IsBackground = true };
        writer.Start();
    }

    /// <summary>The file's full path.</summary>
    public string Path { get; }

    /// <summary>Opens this session's log file, or null with the reason in <paramref name="problem"/>.</summary>
    public static LogFile? Open(out string? problem)
    {
        problem = null;
        string? folder = Folder();
        if (folder is null)
        {
            problem = "No log file: this machine has no home or state folder.";
            return null;
        }
        string path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            KeepPrevious(path, System.IO.Path.Combine(folder, PreviousFileName));
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
            return new LogFile(path, new StreamWriter(stream) { AutoFlush = false });
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            problem = $"No log file: {error.Message}";
            return null;
        }
    }

    // Another game started at the same moment may have moved the file first: then its log is the
    // previous one, and this game still gets a log of its own.
    private static void KeepPrevious(string path, string previous)
    {
        try
        {
            File.Move(path, previous, overwrite: true);
        }
        catch (FileNotFoundException)
        {
        }
    }

    /// <summary>The state folder the log file goes in, or null when the machine has none.</summary>
    public static string? Folder()
    {
        string? state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (string.IsNullOrEmpty(state) || !System.IO.Path.IsPathRooted(state))
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home) || !System.IO.Path.IsPathRooted(home))
            {
                return null;
            }
            state = System.IO.Path.Combine(home, ".local", "state");
        }
        return System.IO.Path.Combine(state, "hollowmere");
    }

    /// <summary>Queues a line with the session time and its level; returns at once.</summary>
    public void Write(LogLevel level, string line)
    {
        if (writing && !pending.IsAddingCompleted)
        {
            pending.Add($"{clock.Elapsed.TotalSeconds,9:0.000} {LevelWord(level)} {ControlCharacters.Escape(line)}");
        }
    }

    /// <summary>Writes what is still queued (waiting at most two seconds) and closes the file.</summary>
    public void Dispose()
    {
        pending.CompleteAdding();
        writer.Join(TimeSpan.FromSeconds(2));
    }

    private static string LevelWord(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error  ",
        _ => "info   ",
    };

    private void WriteAll(StreamWriter file)
    {
        using (file)
        {
            try
            {
                foreach (string line in pending.GetConsumingEnumerable())
                {
                    file.WriteLine(line);
                    // Flushed when the queue runs dry, so a crash loses at most the lines of its last moment.
                    if (pending.Count == 0)
                    {
                        file.Flush();
                    }
                }
            }
            catch (IOException)
            {
                writing = false;
                // A full or vanished disk ends the file; the game and the console output go on.
            }
        }
    }
}
