using Hollowmere.Engine.Scene;
using Hollowmere.Gameplay.Shared;

namespace Hollowmere.Gameplay.Cameras;

/// <summary>Keeps its object looking at the player (or at another object), late each frame, after everything has moved.</summary>
public sealed class RotateTowardsPlayer : Component
{
    /// <summary>The alternative target.</summary>
    public SceneObject? nonPlayerObject;

    /// <summary>Look at <see cref="nonPlayerObject"/> instead of the player.</summary>
    public bool lookAtNonPlayer;

    private SceneObject? player;

    /// <inheritdoc/>
    protected override void OnCreated() => player = Run.Scene.FindWithTag(Tags.Player);

    /// <inheritdoc/>
    protected override void OnLateFrame()
    {
        SceneObject? target = lookAtNonPlayer ? nonPlayerObject : player;
        if (target.IfSet() is { } looked)
        {
            Transform.LookAt(looked.Transform.Position);
        }
    }
}
