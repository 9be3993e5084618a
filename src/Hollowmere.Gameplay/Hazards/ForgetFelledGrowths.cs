using Hollowmere.Engine.Scene;

namespace Hollowmere.Gameplay.Hazards;

/// <summary>
/// Forgets every felled growth when its scene is built: placed in the title, so that a journey
/// begun from it finds the growths standing again, as the inventory is emptied on the way back there.
/// </summary>
public sealed class ForgetFelledGrowths : Component
{
    /// <inheritdoc/>
    protected override void OnCreated() => FelledRecord.Felled(Run).Clear();
}
