using Hollowmere.Engine.Assets;
using Hollowmere.Engine.Runtime;

namespace Hollowmere.Gameplay.Travel;

/// <summary>
/// One passage between two scenes: an asset without fields, named in content/connections (one
/// empty file per passage, the asset "connections/NAME"). The changers on both sides of a passage,
/// and any scene door through it, name the same asset; two connections are equal only when they are
/// the same asset.
/// </summary>
[AssetFolder(Folder)]
public sealed class LevelConnection(string name) : Asset(name)
{
    /// <summary>Folder of connection files inside the content folder.</summary>
    public const string Folder = "connections";

    /// <summary>
    /// The connection through which the last scene change was started: unset when the run starts,
    /// written by level changers and scene doors, never cleared. It belongs to the run, so it lives
    /// across every scene load.
    /// </summary>
    public static LevelConnection? ActiveConnection
    {
        get => Run.Current.Registry.GetOrCreate<TravelState>().activeConnection;
        set => Run.Current.Registry.GetOrCreate<TravelState>().activeConnection = value;
    }

    /// <summary>Reads one connection file; it holds no keys.</summary>
    public static LevelConnection Read(string name, AssetFileReader file)
    {
        file.CheckKeys();
        return new LevelConnection(name);
    }

    /// <summary>The run's travel state.</summary>
    private sealed class TravelState
    {
        public LevelConnection? activeConnection;
    }
}
