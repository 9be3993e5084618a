using System.Reflection;

namespace Hollowmere.Gameplay.Shared;

/// <summary>Hands the gameplay assembly to a run, so scene files can name its components.</summary>
public static class GameplayComponents
{
    /// <summary>The assembly holding the gameplay components.</summary>
    public static Assembly Assembly => typeof(GameplayComponents).Assembly;
}
