using Hollowmere.Engine.Application;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Gameplay.Menus;

/// <summary>Asks the platform for 120 frames per second, for the rest of the run.</summary>
public sealed class TargetFrameRate : Component
{
    /// <summary>The rate asked for.</summary>
    public const int FramesPerSecond = 120;

    /// <inheritdoc/>
    protected override void OnStarted() => AppServices.Of(Run).TargetFrameRate = FramesPerSecond;
}
