using System.Numerics;
using System.Text;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.Sequences;

namespace Hollowmere.Bench;

/// <summary>A prop that bobs and turns every frame, the typical cheap per-frame component.</summary>
public sealed class Bobber : Component
{
    public float speed = 1f;

    private float phase;

    protected override void OnFrame()
    {
        phase += Run.Clock.FrameTime * speed;
        Vector3 p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, MathF.Sin(phase) * 0.1f, p.Z);
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Run.Clock.FrameTime);
    }
}

/// <summary>Runs one endless timed sequence, as a blinking light or a patrol timer would.</summary>
public sealed class Blinker : Component
{
    public float interval = 0.25f;

    public int Blinks { get; private set; }

    protected override void OnStarted() => StartSequence(Blink());

    private IEnumerator<Wait> Blink()
    {
        while (true)
        {
            Blinks++;
            yield return Wait.Seconds(interval);
        }
    }
}

/// <summary>Writes the benchmark scenes (Busy, Still) as scene files in a private content folder.</summary>
public static class BusyScene
{
    public const int Objects = 1000;
    public const int Sequences = 200;

    public static string WriteContent()
    {
        string root = Directory.CreateTempSubdirectory("hollowmere-bench").FullName;
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "scenes", "Busy.json"), Text());
        File.WriteAllText(Path.Combine(root, "scenes", "Still.json"), StillText());
        return root;
    }

    public static Run NewRun(string contentRoot) => new(new RunOptions
    {
        ContentRoot = contentRoot,
        Seed = 1,
        SettingsFolder = Path.Combine(contentRoot, "settings"),
        ComponentAssemblies = [typeof(BusyScene).Assembly],
    });

    /// <summary>1,000 stones that never move, each a box collider on a child of a turned pile: what ray casts and physics steps walk.</summary>
    private static string StillText()
    {
        var text = new StringBuilder("{ \"objects\": [\n");
        for (int i = 0; i < Objects; i++)
        {
            text.Append($$"""
                  { "name": "Pile{{i}}", "position": [{{i % 40}}, 0, {{i / 40}}], "rotation": [0, {{i % 360}}, 0],
                    "children": [ { "name": "Stone", "position": [0, 0.2, 0], "components": [ { "type": "BoxCollider", "size": [0.4, 0.4, 0.4] } ] } ] },

                """);
        }
        return text.Append("] }\n").ToString();
    }

    private static string Text()
    {
        var text = new StringBuilder("{ \"objects\": [\n");
        for (int i = 0; i < Objects; i++)
        {
            string blinker = i < Sequences ? ", { \"type\": \"Blinker\", \"interval\": 0.2 }" : "";
            text.Append($$"""
                  { "name": "Prop{{i}}", "tag": "Prop", "position": [{{i % 40}}, 0, {{i / 40}}], "rotation": [0, {{i % 360}}, 0],
                    "components": [ { "type": "PrimitiveShape", "color": "#8b5a2b", "size": [0.5, 0.5, 0.5] }, { "type": "Bobber", "speed": 1.5 }{{blinker}} ] },

                """);
        }
        return text.Append("] }\n").ToString();
    }
}
