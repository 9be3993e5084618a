using System.Numerics;
using Hollowmere.Engine.Logging;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.SceneFiles;

/// <summary>
/// For people building scenes: watches the current scene's file and every template it used and,
/// once a change has settled, reloads the scene in place. The objects tagged
/// <see cref="KeptTag"/> keep their position and facing across the reload. A reload that fails
/// (a broken save) keeps the running scene, logs the located error and holds it in
/// <see cref="Problem"/> for the host to show, until the next scene load that succeeds.
/// </summary>
/// <remarks>
/// Files are polled (modification time and length, every <see cref="PollSeconds"/> of unscaled
/// time) rather than watched with file-system events: a dozen small files cost nothing to look at,
/// editors that save by writing a new file and renaming it over the old one are seen the same way
/// as those that write in place, no event arrives on another thread, and a test can drive it with
/// the clock. A change is acted on only when the next poll sees the files unchanged, so an editor's
/// several writes of one save give one reload and a half-written file is never read.
/// </remarks>
public sealed class SceneWatcher : IFrameSystem
{
    /// <summary>Seconds between looks at the files.</summary>
    public const double PollSeconds = 0.25;

    /// <summary>The tag of the objects (the player) whose position and facing a reload keeps.</summary>
    public const string KeptTag = "Player";

    private readonly Dictionary<string, FileStamp> stamps = new(StringComparer.Ordinal);
    private readonly List<SceneObject> kept = [];
    private IReadOnlyList<string>? watchedLoad;
    private Dictionary<string, FileStamp>? changed;
    private double nextPoll;

    /// <inheritdoc/>
    public FramePhase Phase => FramePhase.EndOfFrame;

    /// <summary>The located error of the last reload that failed; null once a scene loads.</summary>
    public string? Problem { get; private set; }

    /// <summary>How many reloads have succeeded.</summary>
    public int Reloads { get; private set; }

    /// <inheritdoc/>
    public void Step(Run run)
    {
        if (!ReferenceEquals(watchedLoad, run.SceneFiles))
        {
            // A scene was loaded by the game (a door, a menu): its files are the ones to watch now.
            Adopt(run);
            return;
        }
        if (run.SceneFiles.Count == 0 || run.Clock.UnscaledTime < nextPoll)
        {
            return;
        }
        nextPoll = run.Clock.UnscaledTime + PollSeconds;
        Dictionary<string, FileStamp> now = Read(run);
        if (changed is null)
        {
            if (!SameAs(stamps, now))
            {
                changed = now;
            }
            return;
        }
        if (!SameAs(changed, now))
        {
            // Still being written: wait for a poll that sees the same files again.
            changed = now;
            return;
        }
        changed = null;
        Reload(run);
    }

    private void Reload(Run run)
    {
        string name = run.Scene.Name;
        var poses = new List<(string Name, Vector3 Position, Quaternion Rotation)>();
        kept.Clear();
        run.Scene.FindAllWithTag(KeptTag, kept);
        foreach (SceneObject sceneObject in kept)
        {
            if (!sceneObject.KeptAcrossLoads)
            {
                poses.Add((sceneObject.Name, sceneObject.Transform.Position, sceneObject.Transform.Rotation));
            }
        }
        try
        {
            run.LoadScene(name);
        }
        catch (Exception error)
        {
            Problem = error.Message;
            run.Log.Write(LogLevel.Warning, $"Watch: scene '{name}' was not reloaded, the running scene is kept: {error.Message}");
            // Also the templates the broken save names for the first time, so fixing one of them is seen.
            Snapshot(run, [.. run.SceneFiles.Union(run.FilesOfLastRead)]);
            return;
        }
        kept.Clear();
        run.Scene.FindAllWithTag(KeptTag, kept);
        foreach (SceneObject sceneObject in kept)
        {
            int index = poses.FindIndex(p => p.Name == sceneObject.Name);
            if (index >= 0 && !sceneObject.KeptAcrossLoads)
            {
                sceneObject.Transform.Position = poses[index].Position;
                sceneObject.Transform.Rotation = poses[index].Rotation;
                poses.RemoveAt(index);
            }
        }
        Reloads++;
        Adopt(run);
        run.Log.Write($"Watch: reloaded scene '{name}' after a change to its files.");
    }

    private void Adopt(Run run)
    {
        watchedLoad = run.SceneFiles;
        Problem = null;
        changed = null;
        Snapshot(run, run.SceneFiles);
        nextPoll = run.Clock.UnscaledTime + PollSeconds;
    }

    private void Snapshot(Run run, IReadOnlyList<string> files)
    {
        stamps.Clear();
        foreach (string file in files)
        {
            stamps[file] = Stamp(run, file);
        }
    }

    private Dictionary<string, FileStamp> Read(Run run)
    {
        var now = new Dictionary<string, FileStamp>(StringComparer.Ordinal);
        foreach (string file in stamps.Keys)
        {
            now[file] = Stamp(run, file);
        }
        return now;
    }

    private static bool SameAs(Dictionary<string, FileStamp> before, Dictionary<string, FileStamp> now)
    {
        foreach ((string file, FileStamp stamp) in now)
        {
            if (!before.TryGetValue(file, out FileStamp old) || old != stamp)
            {
                return false;
            }
        }
        return before.Count == now.Count;
    }

    private static FileStamp Stamp(Run run, string file)
    {
        var info = new FileInfo(run.ContentPath(file)!);
        // A missing file (a template not written yet, a save in the middle of its rename) is a state of its own.
        return info.Exists ? new FileStamp(info.LastWriteTimeUtc.Ticks, info.Length) : default;
    }

    private readonly record struct FileStamp(long WrittenTicks, long Length);
}
