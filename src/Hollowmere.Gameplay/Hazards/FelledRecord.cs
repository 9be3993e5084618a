using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Gameplay.Hazards;

/// <summary>
/// Remembers, for the rest of the journey, that a growth was cut down, so that a scene loaded
/// again (the forest taking the player back after a death) shows it felled: at start, a growth
/// felled before fires <see cref="felledBeforeEvent"/>, whose listeners remove it and count it as
/// its own felling would have. The title forgets every growth (<see cref="ForgetFelledGrowths"/>).
/// </summary>
public sealed class FelledRecord : Component
{
    /// <summary>The growth's name in the record; unique across the scenes.</summary>
    public string growthName = "";

    /// <summary>Invoked at start when the record holds <see cref="growthName"/>.</summary>
    public EventHook felledBeforeEvent = new();

    /// <summary>Notes the growth as felled (for its destroyed hook).</summary>
    [HookEntryPoint]
    public void RecordFelled() => Felled(Run).Add(growthName);

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        // Room for this growth's name, made at the scene's start rather than when it is felled in play.
        Felled(Run).EnsureCapacity(Felled(Run).Count + 1);
        if (Felled(Run).Contains(growthName))
        {
            felledBeforeEvent.Invoke();
        }
    }

    /// <summary>The growths felled in this journey.</summary>
    internal static HashSet<string> Felled(Run run) => run.Registry.GetOrCreate<FelledGrowths>().names;

    private sealed class FelledGrowths
    {
        public readonly HashSet<string> names = new(StringComparer.Ordinal);
    }
}
