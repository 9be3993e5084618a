using System.Numerics;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Scene;

namespace Hollowmere.Engine.Tests.Physics;

/// <summary>Every trigger moment any probe saw in one run, as "Trigger.Probe: Entered Body".</summary>
public sealed class TriggerLog
{
    public List<string> Lines { get; } = [];

    public override string ToString() => string.Join(" | ", Lines);
}

/// <summary>Writes the body moments its object's trigger volume reports into the run's <see cref="TriggerLog"/>.</summary>
public sealed class TriggerProbe : Component
{
    public string label = "";

    /// <summary>Destroys whatever enters, as a hazard that kills what falls in would.</summary>
    public bool destroyEntering;

    protected override void OnBodyEntered(SceneObject body)
    {
        Note("Entered", body);
        if (destroyEntering)
        {
            body.Destroy();
        }
    }

    protected override void OnBodyLeft(SceneObject body) => Note("Left", body);

    private void Note(string moment, SceneObject body) =>
        Run.Registry.GetOrCreate<TriggerLog>().Lines.Add($"{SceneObject.Name}{(label.Length > 0 ? "." + label : "")}: {moment} {body.Name}");
}

/// <summary>Walks its object's capsule mover each frame: a steady velocity plus gravity that resets on ground.</summary>
public sealed class Walker : Component
{
    public Vector3 velocity;
    public float gravity = 9.8f;

    private float fall;

    protected override void OnFrame()
    {
        CapsuleMover mover = SceneObject.Get<CapsuleMover>()!;
        float dt = Run.Clock.FrameTime;
        fall = mover.IsGrounded ? -1f : fall - gravity * dt;
        mover.Move((velocity + new Vector3(0f, fall, 0f)) * dt);
    }
}

internal static class PhysicsScenes
{
    public static string SceneText(params string[] objects) => $$"""{ "objects": [ {{string.Join(", ", objects)}} ] }""";

    /// <summary>A 40 by 40 floor whose top is at y = 0.</summary>
    public const string Floor = """{ "name": "Floor", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [40, 1, 40] } ] }""";

    /// <summary>A mover of radius 0.5 and height 2 whose feet are at its object's position.</summary>
    public static string Player(float x = 0f, float y = 0f, float z = 0f, string extra = "") =>
        $$"""{ "name": "Player", "position": [{{x}}, {{y}}, {{z}}], "components": [ { "type": "CapsuleMover", "center": [0, 1, 0] }{{extra}} ] }""";
}
