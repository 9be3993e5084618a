using System.Reflection;
using Hollowmere.Engine.Logging;

namespace Hollowmere.Engine.Runtime;

/// <summary>How a run is set up.</summary>
public sealed record RunOptions
{
    /// <summary>The content folder (scenes/, templates/...); null when the run only builds scenes in code.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Seed of the run's random source.</summary>
    public int Seed { get; init; }

    /// <summary>Receives every log line with its level as it is written (the desktop prints them and keeps a log file).</summary>
    public Action<LogLevel, string>? LogSink { get; init; }

    /// <summary>Folder of the settings file; null: the per-user configuration folder.</summary>
    public string? SettingsFolder { get; init; }

    /// <summary>Assemblies whose components scene files may name (the engine's own are always included).</summary>
    public IReadOnlyList<Assembly> ComponentAssemblies { get; init; } = [];
}
