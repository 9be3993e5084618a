using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Gameplay.Guidance;

/// <summary>
/// One step of a scene's story as the objective line tells it, and what shows it done: every
/// condition that is set must hold. A step with no condition is never done (the scene's last word).
/// </summary>
public sealed class ObjectiveStep
{
    /// <summary>What the line says while this is the step to do.</summary>
    public string text = "";

    /// <summary>Items that must all be in the inventory.</summary>
    public List<string> holding = [];

    /// <summary>A quest that must be recorded as complete; empty: none.</summary>
    public string quest = "";

    /// <summary>A mark the scene must have set through <see cref="ObjectiveLine.Mark"/>; empty: none.</summary>
    public string mark = "";

    /// <summary>Carrots that must have been collected; 0: none.</summary>
    [ValueRange(0, 1000)]
    public int carrots;

    /// <summary>Whether any condition is set at all.</summary>
    public bool HasConditions => holding.Count > 0 || quest.Length > 0 || mark.Length > 0 || carrots > 0;
}
