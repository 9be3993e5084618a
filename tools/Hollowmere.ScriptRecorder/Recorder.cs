using System.Globalization;
using System.Numerics;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.UI;
using Hollowmere.Gameplay.Dialogue;
using Hollowmere.Gameplay.Items;
using Hollowmere.Gameplay.Player;
using Hollowmere.Gameplay.Shared;

namespace Hollowmere.ScriptRecorder;

/// <summary>
/// Plays a route headless and writes down the keys it pressed, with their times, as an input script.
/// Walking is steered with the four movement keys (one of eight directions, as a player on a
/// keyboard has), turned by the live camera, toward each point in turn.
/// </summary>
public sealed class Recorder
{
    private const double FrameStep = 1.0 / 120;

    // Changes land only on every second frame of a section, on 1/60 s boundaries from its start, so
    // a replay at 60 or at 120 frames a second applies each one on a frame with exactly its time.
    private const int FramesPerChange = 2;

    // A heading is kept while it is within this angle of the point, so the keys do not flicker.
    private const float KeepAngleDegrees = 25f;

    // ...and while it is no more than this much worse than the best.
    private const float SwitchMarginDegrees = 15f;

    private const float ArrivalRadius = 0.3f;

    // How long a walk may take, and how long a wait for a scene or a state (the train ride is near a minute).
    private const double Patience = 40;
    private const double WaitPatience = 90;

    private static readonly (string Keys, Vector2 Move)[] Headings =
    [
        ("W", new(0, 1)), ("W+D", new(1, 1)), ("D", new(1, 0)), ("S+D", new(1, -1)),
        ("S", new(0, -1)), ("A+S", new(-1, -1)), ("A", new(-1, 0)), ("W+A", new(-1, 1)),
    ];

    private static readonly string[] MovementKeys = ["W", "A", "S", "D"];

    private readonly Run run;
    private readonly string file;
    private readonly InputRouter input;
    private readonly UiSystem ui;
    private readonly List<string> script = [];
    private readonly HashSet<string> held = new(StringComparer.Ordinal);
    private readonly TextWriter trace;
    private readonly RecorderOptions options;
    private long frame;

    // The script's section: its times count from its first frame (from the run's start before any
    // "scene" line), and key changes land on every second frame counted from there. Frame n is
    // the n-th step, at n steps' time; frame 0 stands for the start.
    private long sectionFirstFrame;
    private double sectionStartTime;
    private int loadsAtSectionStart;
    private string? sectionScene;

    // The first frame that saw the scene now loaded (the scene loaded before any step: frame 1).
    private long sceneFirstFrame = 1;
    private double sceneFirstTime = FrameStep;

    /// <summary>A recorder over a run that has its content prepared and its first scene loaded.</summary>
    public Recorder(Run run, string routeFile, TextWriter trace, RecorderOptions options)
    {
        this.options = options;
        this.run = run;
        file = routeFile;
        this.trace = trace;
        input = run.Registry.GetOrCreate<InputRouter>();
        ui = UiSystem.Of(run);
        loadsAtSectionStart = run.ScenesLoaded;
    }

    /// <summary>The script written so far, one line per entry.</summary>
    public IReadOnlyList<string> Script => script;

    /// <summary>Seconds of play recorded.</summary>
    public double Seconds => run.Clock.UnscaledTime;

    /// <summary>Plays every step of the route.</summary>
    public void Play(IReadOnlyList<RouteStep> steps)
    {
        for (int i = 0; i < steps.Count; i++)
        {
            RouteStep step = steps[i];
            script.AddRange(step.Comments);
            bool moving = step.Command is "walk" or "run";
            if (moving)
            {
                float within = step.Arguments.Length > 2 ? step.Number(2, file) : ArrivalRadius;
                Go(step, new Vector2(step.Number(0, file), step.Number(1, file)), step.Command == "run", within);
                bool nextMoves = i + 1 < steps.Count && steps[i + 1].Command is "walk" or "run";
                if (!nextMoves)
                {
                    ReleaseAll();
                }
                continue;
            }
            switch (step.Command)
            {
                case "scene":
                    StartSection(step);
                    break;
                case "wait":
                    Wait(step.Number(0, file));
                    break;
                case "press":
                    Press(step.Arguments[0]);
                    break;
                case "presses":
                    int count = (int)step.Number(0, file);
                    float interval = step.Number(1, file);
                    for (int n = 0; n < count; n++)
                    {
                        double at = run.Clock.UnscaledTime;
                        Press(step.Arguments[2]);
                        if (n + 1 < count)
                        {
                            Wait(interval - (run.Clock.UnscaledTime - at));
                        }
                    }
                    break;
                case "hold":
                    string[] keys = step.Arguments[0].Split('+');
                    Change(keys, []);
                    Wait(step.Number(1, file));
                    Change([], keys);
                    break;
                case "face":
                    // Turning is a share of the way per frame, so a short walk toward the point turns the player to it.
                    string[] toward = Choose(new Vector2(step.Number(0, file), step.Number(1, file)) - Flat(Player().Transform.Position), []);
                    Change(toward, []);
                    Wait(step.Arguments.Length > 2 ? step.Number(2, file) : 0.25);
                    Change([], toward);
                    break;
                case "until":
                    WaitFor(step, Condition(step));
                    break;
            }
            trace.WriteLine($"{Format(run.Clock.UnscaledTime),8} {run.Scene.Name,-9} {Where()} after line {step.Line}: {step.Command} {string.Join(' ', step.Arguments)}");
        }
    }

    /// <summary>
    /// Waits for the scene as a replay does (shown, and loaded after the last section began), then
    /// starts a section where a replay starts it: on the first frame that saw the scene, which may
    /// lie a frame or two back (a walk into a passage lets go of its keys there).
    /// </summary>
    private void StartSection(RouteStep step)
    {
        string scene = step.Arguments[0];
        if (sectionScene == scene && loadsAtSectionStart == run.ScenesLoaded)
        {
            // A walk into the passage started it already, as it arrived.
            return;
        }
        WaitFor(step, () => run.Scene.Name == scene && (sectionScene is null || run.ScenesLoaded > loadsAtSectionStart));
        BeginSection(scene);
    }

    private void BeginSection(string scene)
    {
        sectionFirstFrame = sceneFirstFrame;
        sectionStartTime = sceneFirstTime;
        loadsAtSectionStart = run.ScenesLoaded;
        sectionScene = scene;
        script.Add(InputScriptLines.Scene(scene));
    }

    private Func<bool> Condition(RouteStep step)
    {
        string[] a = step.Arguments;
        return a[0] switch
        {
            "item" when a.Length == 2 => () => Inventory.instance?.HasBeenCollected(a[1]) == true,
            "carrots" when a.Length == 2 => () => Inventory.instance?.carrotsCollected >= (int)step.Number(1, file),
            "quest" when a.Length == 2 => () => QuestTracker.instance?.CheckIfQuestComplete(a[1]) == true,
            "active" when a.Length == 2 => () => run.Scene.Objects.Any(o => o.Name == a[1] && o.IsAlive && o.ActiveInTree),
            "quiet" when a.Length == 1 => () => run.Scene.FindFirst<DialogueManager>() is not { dialogueMode: true },
            _ => throw new RouteException(file, step.Line, "'until' is followed by 'item ID', 'carrots N', 'quest NAME', 'active OBJECT' or 'quiet'"),
        };
    }

    private void Go(RouteStep step, Vector2 target, bool running, float within)
    {
        Change(running ? ["LeftShift"] : [], running ? [] : ["LeftShift"]);
        // A leg that follows another goes on from the keys that one left held.
        string[] heading = [.. MovementKeys.Where(held.Contains)];
        double start = run.Clock.UnscaledTime;
        double lastProgress = start;
        string scene = run.Scene.Name;
        float best = float.MaxValue;
        while (true)
        {
            Vector2 to = target - Flat(Player().Transform.Position);
            float distance = to.Length();
            if (distance < within)
            {
                return;
            }
            if (run.Scene.Name != scene)
            {
                // A walk into a passage ends where the passage takes the player (the point belonged
                // to the old scene). The new scene's section starts here, so the keys let go now
                // belong to it: a replay that takes longer to reach the passage keeps walking.
                BeginSection(run.Scene.Name);
                return;
            }
            if (distance < best - 0.2f)
            {
                best = distance;
                lastProgress = run.Clock.UnscaledTime;
            }
            if (run.Clock.UnscaledTime - lastProgress > 2.5 || run.Clock.UnscaledTime - start > Patience)
            {
                throw new RouteException(file, step.Line, $"stuck at {Where()} on the way to ({target.X}, {target.Y}) in scene {run.Scene.Name}; solid things within 3.5 m: {SolidsNear()}");
            }
            if (options.Verbose && frame % 12 == 0)
            {
                trace.WriteLine($"   {Format(run.Clock.UnscaledTime)} {Where()} heading {string.Join("+", heading)} health {run.Scene.FindFirst<HealthManager>()?.hitPoints}{Watched()}");
            }
            if ((frame + 1 - sectionFirstFrame) % FramesPerChange == 0)
            {
                string[] chosen = Choose(to, heading);
                if (!chosen.SequenceEqual(heading))
                {
                    Change(chosen, [.. MovementKeys.Where(k => held.Contains(k) && !chosen.Contains(k))]);
                    heading = chosen;
                }
            }
            Frame();
        }
    }

    /// <summary>
    /// The heading to walk: the nearest of the eight, unless the one held is still near the point
    /// and not much worse (a pitched camera spreads the eight unevenly, up to 60 degrees apart).
    /// </summary>
    private string[] Choose(Vector2 to, string[] current)
    {
        Transform camera = MainCamera.Find(run) ?? throw new InvalidOperationException($"scene {run.Scene.Name} has no main camera to walk by");
        Vector2 forward = Flat(camera.Forward);
        Vector2 right = Flat(camera.Right);
        Vector2 want = Vector2.Normalize(to);
        float Angle(Vector2 move) => MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(forward * move.Y + right * move.X), want), -1f, 1f)) * 180f / MathF.PI;
        (string keys, Vector2 move) best = Headings.MinBy(h => Angle(h.Move));
        string currentKeys = string.Join('+', current);
        foreach ((string keys, Vector2 move) in Headings)
        {
            if (keys == currentKeys && Angle(move) < MathF.Max(KeepAngleDegrees, Angle(best.move) + SwitchMarginDegrees))
            {
                return current;
            }
        }
        return best.keys.Split('+');
    }

    private void ReleaseAll() => Change([], [.. held]);

    private void Press(string key)
    {
        ToChangeFrame();
        trace.WriteLine($"{Format(run.Clock.UnscaledTime),8} {run.Scene.Name,-9} {Where()} press {key}: in front, {InFront()}");
        script.Add(InputScriptLines.Key(NextFrameTime(), key, "press"));
        input.SetKey(Control(key), true);
        Frame();
        input.SetKey(Control(key), false);
    }

    /// <summary>Lets go of <paramref name="up"/> and holds <paramref name="down"/>, on the next frame a change may land on.</summary>
    private void Change(IReadOnlyCollection<string> down, IReadOnlyCollection<string> up)
    {
        ToChangeFrame();
        foreach (string key in up.Where(held.Contains).Order(StringComparer.Ordinal))
        {
            script.Add(InputScriptLines.Key(NextFrameTime(), key, "up"));
            input.SetKey(Control(key), false);
            held.Remove(key);
        }
        foreach (string key in down.Where(k => !held.Contains(k)))
        {
            script.Add(InputScriptLines.Key(NextFrameTime(), key, "down"));
            input.SetKey(Control(key), true);
            held.Add(key);
        }
    }

    private void WaitFor(RouteStep step, Func<bool> condition)
    {
        double start = run.Clock.UnscaledTime;
        while (!condition())
        {
            if (run.Clock.UnscaledTime - start > WaitPatience)
            {
                throw new RouteException(file, step.Line, $"waited {WaitPatience} s for '{step.Command} {string.Join(' ', step.Arguments)}'; the player is at {Where()} in scene {run.Scene.Name}");
            }
            Frame();
        }
    }

    private void Wait(double seconds)
    {
        double until = run.Clock.UnscaledTime + seconds - 1e-9;
        while (run.Clock.UnscaledTime < until)
        {
            Frame();
        }
    }

    private void ToChangeFrame()
    {
        while ((frame + 1 - sectionFirstFrame) % FramesPerChange != 0)
        {
            Frame();
        }
    }

    private void Frame()
    {
        // The host lays the menus out each frame; the selection moves over what was laid out.
        ui.Layout(1280, 720);
        int loads = run.ScenesLoaded;
        run.Step(FrameStep);
        frame++;
        if (run.ScenesLoaded != loads)
        {
            // Loaded at the end of this frame: the next one is the first to see it.
            sceneFirstFrame = frame + 1;
            sceneFirstTime = run.Clock.UnscaledTime + FrameStep;
        }
        if (run.Exceptions.Count > 0)
        {
            throw new InvalidOperationException("a component threw while recording: " + run.Exceptions[0]);
        }
    }

    /// <summary>
    /// The time the next frame will have, from the start of the section, cut (not rounded) to
    /// milliseconds so that frame, and no earlier one, reaches it.
    /// </summary>
    private double NextFrameTime() => Math.Floor((run.Clock.UnscaledTime + FrameStep - sectionStartTime) * 1000 + 1e-6) / 1000;

    private string SolidsNear()
    {
        Vector2 player = Flat(Player().Transform.Position);
        IEnumerable<string> near = run.Scene.Objects
            .Where(o => o.IsAlive && o.ActiveInTree && o.Get<Collider>() is { isTrigger: false } && o.Get<PlayerController>() is null
                && Vector2.Distance(Flat(o.Transform.Position), player) < 3.5f)
            .Select(o => $"{o.Name} at ({o.Transform.Position.X:0.00}, {o.Transform.Position.Z:0.00})");
        return string.Join(", ", near.DefaultIfEmpty("none"));
    }

    private string Watched() =>
        options.Watch is { } name && run.Scene.Objects.FirstOrDefault(o => o.Name == name && o.IsAlive) is { } watched
            ? $", {name} at ({watched.Transform.Position.X:0.00}, {watched.Transform.Position.Z:0.00})"
            : "";

    /// <summary>What the player's use ray meets, for the trace: the usual reason a press does nothing is that it meets something else.</summary>
    private string InFront()
    {
        if (run.Scene.FindFirst<PlayerInteract>() is not { interactRayCastPoint: { } point } interact)
        {
            return "no one to use anything";
        }
        return run.Registry.GetOrCreate<PhysicsWorld>().RayCast(point.Position, point.Forward, interact.interactDistance, out RayHit hit)
            ? $"{hit.SceneObject.Name} at {hit.Distance:0.00} m"
            : "nothing within reach";
    }

    private static string Control(string key) => key.Contains('/') ? key : $"Keyboard/{key}";

    private SceneObject Player() => run.Scene.FindWithTag("Player") ?? throw new InvalidOperationException($"scene {run.Scene.Name} has no player");

    private string Where() => run.Scene.FindWithTag("Player") is { } p ? $"({p.Transform.Position.X:0.00}, {p.Transform.Position.Z:0.00})" : "(no player)";

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static string Format(double seconds) => seconds.ToString("0.00", CultureInfo.InvariantCulture);
}
