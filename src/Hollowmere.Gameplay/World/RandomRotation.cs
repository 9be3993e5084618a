using System.Numerics;
using Hollowmere.Engine.Mathematics;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Gameplay.World;

/// <summary>Gives each of a set of objects a random whole-degree heading at start, keeping its tilt.</summary>
public sealed class RandomRotation : Component
{
    /// <summary>The objects turned, in order.</summary>
    public SceneObject[] objectsToRotateArr = [];

    /// <summary>The rotation last given to an object.</summary>
    [NotInScene]
    public Quaternion newRotation = Quaternion.Identity;

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        foreach (SceneObject sceneObject in objectsToRotateArr)
        {
            if (!sceneObject.IsSet())
            {
                continue;
            }
            Vector3 current = sceneObject.Transform.EulerDegrees;
            int heading = Run.Random.Range(0, 360);
            newRotation = Rotations.FromEulerDegrees(new Vector3(current.X, heading, current.Z));
            sceneObject.Transform.Rotation = newRotation;
        }
    }
}
