using Hollowmere.Engine.Logging;
using Hollowmere.Engine.Runtime;

namespace Hollowmere.Engine.Transitions;

/// <summary>
/// Screen transitions. A call returns at once; after its start delay the effect covers the screen
/// over the settings' cover time; at that cut point a scene transition asks for its scene to load
/// (at the end of that frame; an in-place transition loads nothing); the screen stays covered for
/// the hold time and then uncovers, and the transition removes itself. Transitions live in the run,
/// not in a scene, so one survives the load it causes. Several may run at once; the host draws
/// the one covering most. A new scene transition takes the load from older ones that have not
/// reached their cut: they play their effect out and load nothing.
/// <para>
/// The effect runs on scaled game time, like the timed sequences that start transitions and wait
/// beside them (a door moves the player 1 s after starting one, a timer's music fade starts with
/// its cover): under any time scale those waits keep their place against the cut point. A time
/// scale of 0 therefore holds a transition; the one that starts from a stopped game (back to the
/// main menu) sets the scale to 1 in the same call.
/// </para>
/// </summary>
public sealed class TransitionService : IFrameSystem
{
    private readonly List<ScreenTransition> running = [];
    private readonly Run owner;

    private TransitionService(Run owner)
    {
        this.owner = owner;
    }

    /// <summary>The run's transition service, made on first use.</summary>
    public static TransitionService Of(Run run) => run.Registry.GetOrCreate(static r => new TransitionService(r));

    /// <inheritdoc/>
    public FramePhase Phase => FramePhase.AfterFrameSteps;

    /// <summary>Transitions that have not removed themselves yet, oldest first.</summary>
    public IReadOnlyList<ScreenTransition> Running => running;

    /// <summary>How much of the screen is covered now, 0 to 1: the greatest of the running transitions.</summary>
    public ScreenTransition? Strongest
    {
        get
        {
            ScreenTransition? best = null;
            foreach (ScreenTransition transition in running)
            {
                if (best is null || transition.Coverage > best.Coverage)
                {
                    best = transition;
                }
            }
            return best is { Coverage: > 0f } ? best : null;
        }
    }

    /// <summary>Covers the screen, loads <paramref name="sceneName"/> at the cut point, and uncovers the new scene.</summary>
    public ScreenTransition TransitionToScene(string sceneName, TransitionSettings? settings, float startDelay)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        // The newest change is the one the player chose last (quitting to the title while a delayed
        // change still covers): the older ones play their effect out but load nothing.
        foreach (ScreenTransition older in running)
        {
            if (!older.CutDone)
            {
                older.LoadNothing();
            }
        }
        // The cover takes a second or so: long enough to read the scene file before the cut.
        owner.ReadSceneAhead(sceneName);
        return Add(new ScreenTransition(sceneName, Settings(settings), startDelay));
    }

    /// <summary>Covers and uncovers the screen without loading anything.</summary>
    public ScreenTransition TransitionInPlace(TransitionSettings? settings, float startDelay) => Add(new ScreenTransition(null, Settings(settings), startDelay));

    /// <inheritdoc/>
    public void Step(Run run)
    {
        float dt = run.Clock.FrameTime;
        for (int i = 0; i < running.Count; i++)
        {
            ScreenTransition transition = running[i];
            if (transition.Advance(dt) && transition.SceneName is { } scene)
            {
                run.RequestSceneLoad(scene);
            }
        }
        running.RemoveAll(static t => t.Finished);
    }

    private TransitionSettings Settings(TransitionSettings? settings)
    {
        if (settings is null)
        {
            owner.Log.Write(LogLevel.Warning, $"A transition was started without transition settings; it uses the default fade ({TransitionSettings.DefaultCoverTime} s).");
        }
        return settings ?? TransitionSettings.Default;
    }

    private ScreenTransition Add(ScreenTransition transition)
    {
        running.Add(transition);
        return transition;
    }
}

/// <summary>One running transition and where it stands.</summary>
public sealed class ScreenTransition
{
    internal ScreenTransition(string? sceneName, TransitionSettings settings, float startDelay)
    {
        SceneName = sceneName;
        Settings = settings;
        StartDelay = float.IsFinite(startDelay) ? Math.Max(startDelay, 0f) : 0f;
    }

    /// <summary>The scene loaded at the cut point; null for an in-place transition, or one a newer scene transition took the load from.</summary>
    public string? SceneName { get; private set; }

    /// <summary>The effect.</summary>
    public TransitionSettings Settings { get; }

    /// <summary>Seconds of game time before covering begins.</summary>
    public float StartDelay { get; }

    /// <summary>Seconds of game time since the call.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Seconds after the call at which the screen is fully covered (and a scene is loaded).</summary>
    public float CutTime => StartDelay + Settings.CoverTime;

    /// <summary>True once the cut point has passed.</summary>
    public bool CutDone { get; private set; }

    /// <summary>True once the screen is uncovered again.</summary>
    public bool Finished { get; private set; }

    /// <summary>How much of the screen the effect covers, 0 (clear) to 1 (covered).</summary>
    public float Coverage
    {
        get
        {
            float t = Elapsed - StartDelay;
            if (t <= 0f)
            {
                return 0f;
            }
            if (t < Settings.CoverTime)
            {
                return t / Settings.CoverTime;
            }
            float afterCut = t - Settings.CoverTime - Settings.HoldTime;
            if (afterCut <= 0f)
            {
                return 1f;
            }
            return Settings.UncoverTime <= 0f ? 0f : Math.Clamp(1f - afterCut / Settings.UncoverTime, 0f, 1f);
        }
    }

    /// <summary>True while covering (the wipe comes in) rather than uncovering (it goes out).</summary>
    public bool Covering => !CutDone;

    /// <summary>Keeps the effect but loads nothing at the cut: a newer scene transition has the load.</summary>
    internal void LoadNothing() => SceneName = null;

    /// <summary>Advances by <paramref name="seconds"/>; true in the step that reaches the cut point.</summary>
    internal bool Advance(float seconds)
    {
        Elapsed += seconds;
        bool cut = false;
        if (!CutDone && Elapsed >= CutTime)
        {
            CutDone = true;
            cut = true;
        }
        if (CutDone && Elapsed >= CutTime + Settings.HoldTime + Settings.UncoverTime)
        {
            Finished = true;
        }
        return cut;
    }
}
