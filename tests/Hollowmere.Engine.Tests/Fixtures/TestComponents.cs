using System.Numerics;
using Hollowmere.Engine.Assets;
using Hollowmere.Engine.Hooks;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Sequences;

namespace Hollowmere.Engine.Tests.Fixtures;

/// <summary>Every moment any recorder saw in this run, as "Object.Moment".</summary>
public sealed class MomentLog
{
    public List<string> Entries { get; } = [];
}

/// <summary>Writes each moment it receives into the run's <see cref="MomentLog"/>.</summary>
public sealed class MomentRecorder : Component
{
    public bool destroyOnFrame;

    private void Note(string moment) => Run.Registry.GetOrCreate<MomentLog>().Entries.Add($"{SceneObject.Name}.{moment}");

    protected override void OnCreated() => Note("Created");

    protected override void OnEnabled() => Note("Enabled");

    protected override void OnStarted() => Note("Started");

    protected override void OnFrame()
    {
        Note("Frame");
        if (destroyOnFrame)
        {
            SceneObject.Destroy();
        }
    }

    protected override void OnLateFrame() => Note("Late");

    protected override void OnDisabled() => Note("Disabled");

    protected override void OnDestroyed() => Note("Destroyed");
}

/// <summary>Records the clock time at each step of its sequences, for timing tests.</summary>
public sealed class SequenceProbe : Component
{
    public List<(string Label, double Time)> Steps { get; } = [];

    private readonly StepSequence steps;

    public SequenceProbe() => steps = new StepSequence(Step);

    public void Begin(string label, params float[] waits) => StartSequence(Routine(label, waits));

    /// <summary>Steps 0, 1 and 2 of a kept step sequence, 0.5 s then 0.3 s apart; returns the run it started.</summary>
    public IEnumerator<Wait> BeginSteps()
    {
        IEnumerator<Wait> run = steps.Next();
        StartSequence(run);
        return run;
    }

    private Wait? Step(int step)
    {
        Steps.Add(($"s{step}", Run.Clock.Time));
        return step switch
        {
            0 => Wait.Seconds(0.5f),
            1 => Wait.Seconds(0.3f),
            _ => null,
        };
    }

    public int Calls { get; private set; }

    public void Count() => Calls++;

    private IEnumerator<Wait> Routine(string label, float[] waits)
    {
        Steps.Add(($"{label}0", Run.Clock.Time));
        for (int i = 0; i < waits.Length; i++)
        {
            yield return Wait.Seconds(waits[i]);
            Steps.Add(($"{label}{i + 1}", Run.Clock.Time));
        }
    }
}

/// <summary>Per-run event a test singleton subscribes to.</summary>
public sealed class Announcements
{
    public event Action? Announced;

    public int ListenerCount => Announced?.GetInvocationList().Length ?? 0;

    public void Announce() => Announced?.Invoke();
}

/// <summary>A singleton in the way gameplay ones work: first stays, later ones destroy their own object.</summary>
public sealed class TestSingleton : Component
{
    public static TestSingleton? instance => Hollowmere.Engine.Runtime.Run.Current.Registry.SingletonOf<TestSingleton>();

    public int heard;

    protected override void OnCreated()
    {
        if (!Run.Registry.ClaimSingleton(this))
        {
            SceneObject.Destroy();
        }
    }

    protected override void OnEnabled() => Run.Registry.GetOrCreate<Announcements>().Announced += Hear;

    protected override void OnDisabled() => Run.Registry.GetOrCreate<Announcements>().Announced -= Hear;

    private void Hear() => heard++;
}

/// <summary>Notes, each frame, which singleton gameplay code would reach statically and whether the run's shared events are its own run's.</summary>
public sealed class RunWitness : Component
{
    public List<TestSingleton?> Singletons { get; } = [];

    public List<bool> OwnSharedEvents { get; } = [];

    protected override void OnFrame()
    {
        Singletons.Add(TestSingleton.instance);
        OwnSharedEvents.Add(ReferenceEquals(Hollowmere.Engine.Runtime.Run.Current.Registry.GetOrCreate<Announcements>(), Run.Registry.GetOrCreate<Announcements>()));
    }
}

/// <summary>A sound-like asset for reference tests.</summary>
public sealed class TestClip(string name) : Asset(name);

/// <summary>Exercises every kind of field a scene file can set, and hook entry points with each argument type.</summary>
public sealed class FieldProbe : Component
{
    public float speed;
    public int count;
    public bool flag;
    public string label = "";
    public ProbeMode mode;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Hollowmere.Engine.Mathematics.Color tint;
    public SceneObject? other;
    public Transform? otherTransform;
    public MomentRecorder? recorder;
    public TestClip? clip;
    public List<string> names = [];
    public float[] weights = [];
    public ProbeLine[] lines = [];
    public EventHook doneEvent = new();

    // Written only by the scene loader, through reflection.
#pragma warning disable CS0649, IDE0044
    [SceneField]
    private float hidden;
#pragma warning restore CS0649, IDE0044

    public float Hidden => hidden;

    public float notAHookEntry;

    public List<string> Calls { get; } = [];

    [HookEntryPoint]
    public void Ping() => Calls.Add("Ping");

    [HookEntryPoint]
    public void Say(string text) => Calls.Add($"Say:{text}");

    [HookEntryPoint]
    public void Add(float amount) => Calls.Add($"Add:{amount}");

    [HookEntryPoint]
    public void Toggle(bool on) => Calls.Add($"Toggle:{on}");

    [HookEntryPoint]
    public void Point(SceneObject target) => Calls.Add($"Point:{target.Name}");

    [HookEntryPoint]
    public void Use(TestClip sound) => Calls.Add($"Use:{sound.Name}");

    public void NotMarked() => Calls.Add("NotMarked");
}

public enum ProbeMode
{
    Calm,
    Angry,
}

/// <summary>A plain nested record, like a line of dialogue.</summary>
public sealed class ProbeLine
{
    public string speaker = "";
    public string[] sentences = [];
}

/// <summary>Throws from its frame step, to show the frame goes on.</summary>
public sealed class Thrower : Component
{
    protected override void OnFrame() => throw new InvalidOperationException("boom");
}

/// <summary>Destroys another object when it is destroyed itself.</summary>
public sealed class DestroyChain : Component
{
    public SceneObject? other;

    protected override void OnDestroyed() => other.IfSet()?.Destroy();
}

/// <summary>Throws from a hook call.</summary>
public sealed class ThrowingTarget : Component
{
    [HookEntryPoint]
    public void Fail() => throw new InvalidOperationException("hook failed");

    // Several arguments are passed by reflection, which must not hide the failure behind its own wrapper.
    [HookEntryPoint]
    public void FailBetween(float low, float high) => throw new ArgumentOutOfRangeException(nameof(low), $"{low} to {high} refused");
}
