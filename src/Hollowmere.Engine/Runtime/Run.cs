using Hollowmere.Engine.Assets;
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Logging;
using Hollowmere.Engine.Randomness;
using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;
using Hollowmere.Engine.Sequences;
using Hollowmere.Engine.Settings;
using Hollowmere.Engine.Timing;

namespace Hollowmere.Engine.Runtime;

/// <summary>
/// One game session: owns the loaded scene and the kept objects, the clock, the random source, the
/// log, the settings and the registry of per-run objects; steps frames, loads scenes and reports
/// exceptions. State that gameplay code reaches statically (singletons, shared events) lives in its
/// registry, so a new run starts clean and runs on different threads never meet.
/// </summary>
public sealed class Run : IDisposable
{
    [ThreadStatic]
    private static Run? current;

    private readonly List<string> exceptions = [];
    private readonly SceneLibrary sceneLibrary;
    private readonly RepeatedLines exceptionLog;
    private readonly SceneReadAhead readAhead;
    private string? pendingLoad;
    private SceneBlueprint? shown;
    private long changeStamps;
    private bool inFrame;

    /// <summary>Creates a run and makes it the current run of this thread.</summary>
    public Run(RunOptions? options = null)
    {
        Options = options ?? new RunOptions();
        Log = new GameLog(Options.LogSink);
        exceptionLog = new RepeatedLines(Log);
        Clock = new GameClock();
        Random = new RandomSource(Options.Seed);
        Registry = new RunRegistry(this);
        Lifecycle = new Lifecycle(this);
        Destruction = new DestructionQueue(this);
        Sequences = new SequenceRunner(this, Clock);
        Scene = new Scene.Scene(this);
        Assets = new AssetLibrary();
        Settings = new SettingsStore(Options.SettingsFolder ?? SettingsStore.DefaultFolder(), Log);
        Catalog = ComponentCatalog.For(Options.ComponentAssemblies);
        sceneLibrary = new SceneLibrary(Options.ContentRoot, Catalog, Assets);
        readAhead = new SceneReadAhead(this, sceneLibrary);
        current = this;
    }

    /// <summary>
    /// The run of this thread: the one stepping a frame or loading a scene, else the last one created
    /// or made current. Gameplay's static members resolve through it.
    /// </summary>
    public static Run Current => current ?? throw new InvalidOperationException("No run is current on this thread; create a Run first.");

    /// <summary>True when a run is current on this thread.</summary>
    public static bool HasCurrent => current is not null;

    /// <summary>How the run was set up.</summary>
    public RunOptions Options { get; }

    /// <summary>The live objects.</summary>
    public Scene.Scene Scene { get; }

    /// <summary>Frame time, scaled and unscaled time, time scale.</summary>
    public GameClock Clock { get; }

    /// <summary>The seedable random source.</summary>
    public RandomSource Random { get; }

    /// <summary>The log.</summary>
    public GameLog Log { get; }

    /// <summary>Persistent player preferences.</summary>
    public SettingsStore Settings { get; }

    /// <summary>Named assets scene fields can refer to.</summary>
    public AssetLibrary Assets { get; }

    /// <summary>Component types scene files may name.</summary>
    public ComponentCatalog Catalog { get; }

    /// <summary>Timed sequences and scheduled calls.</summary>
    public SequenceRunner Sequences { get; }

    /// <summary>The engine systems, services, shared holders and singletons of this run.</summary>
    public RunRegistry Registry { get; }

    /// <summary>
    /// Every exception that escaped a component, one line each (repeats included, though the log
    /// counts them), up to the first <see cref="MaxRecordedExceptions"/>.
    /// </summary>
    public IReadOnlyList<string> Exceptions => exceptions;

    /// <summary>How many exception lines <see cref="Exceptions"/> keeps, so a run that throws every frame does not grow without end.</summary>
    public const int MaxRecordedExceptions = 10_000;

    /// <summary>The scene load waiting for the frame boundary, if any.</summary>
    public string? PendingSceneLoad => pendingLoad;

    internal Lifecycle Lifecycle { get; }

    /// <summary>The scene objects waiting for their destruction.</summary>
    internal DestructionQueue Destruction { get; }

    /// <summary>True while <see cref="Step"/> runs the frame's steps (destruction then waits for the frame's end).</summary>
    internal bool InFrame => inFrame;

    /// <summary>A new value of the run's change counter, larger than every earlier one (transforms stamp their changes with it).</summary>
    internal long NextChangeStamp() => ++changeStamps;

    /// <summary>Makes this the current run of the calling thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>
    /// Loads a scene by name at once: everything not kept is destroyed, then the new scene's objects
    /// are built. A broken scene file throws <see cref="SceneFileException"/> (a broken bindings file
    /// read by the load, its <see cref="Input.InputFileException"/>) and changes nothing.
    /// Inside a frame use <see cref="RequestSceneLoad"/>.
    /// </summary>
    public void LoadScene(string sceneName)
    {
        if (inFrame)
        {
            throw new InvalidOperationException("LoadScene cannot run inside a frame; use RequestSceneLoad.");
        }
        current = this;
        readAhead.Finish();
        SceneBlueprint blueprint = sceneLibrary.Read(sceneName);
        string[] files = [.. sceneLibrary.FilesRead];
        Replace(blueprint, readAhead.Take(blueprint));
        SceneFiles = files;
    }

    /// <summary>Reads a scene for a content check, noting every mistake (see <see cref="SceneLibrary.Check"/>); nothing is built.</summary>
    internal SceneBlueprint CheckScene(string sceneName, LoadMistakes mistakes) => sceneLibrary.Check(sceneName, mistakes);

    /// <summary>How many scenes have been loaded in this run (a scene entered again counts again).</summary>
    public int ScenesLoaded { get; private set; }

    /// <summary>Builds a scene from scene-file text (tests and tools); same rules as a file on disk.</summary>
    public void LoadSceneText(string sceneName, string text)
    {
        if (inFrame)
        {
            throw new InvalidOperationException("LoadSceneText cannot run inside a frame.");
        }
        current = this;
        readAhead.Drop();
        Replace(sceneLibrary.ReadText(sceneName, text), null);
        SceneFiles = [];
    }

    /// <summary>
    /// The content files the current scene was read from, relative to the content folder: its scene
    /// file, then every template it used. A new list at every load; empty for a scene built from text.
    /// </summary>
    public IReadOnlyList<string> SceneFiles { get; private set; } = [];

    /// <summary>What the last scene read asked for, whether or not it loaded (see <see cref="SceneLibrary.FilesRead"/>).</summary>
    internal IReadOnlyList<string> FilesOfLastRead
    {
        get
        {
            readAhead.Finish();
            return sceneLibrary.FilesRead;
        }
    }

    /// <summary>The full path of a content-relative file; null for a run without a content folder.</summary>
    internal string? ContentPath(string file) => sceneLibrary.PathOf(file);

    /// <summary>
    /// Gets a scene ready on a worker thread for a load that comes later (a screen transition's
    /// cut): its files read and checked, its components' code readied and its objects made
    /// (<see cref="SceneReadAhead"/>), so the load's frame only enters them and runs their moments.
    /// Only the time moves: the load waits for the worker and checks the files' stamps as always,
    /// so a file saved in between, or a broken one, is read again and reported by the load itself,
    /// and the run plays the same however fast the worker was.
    /// </summary>
    public void ReadSceneAhead(string sceneName)
    {
        if (Options.ContentRoot is not null)
        {
            readAhead.Start(sceneName);
        }
    }

    /// <summary>
    /// The font sizes the current scene's file writes for its UI, at the UI's reference height
    /// (text components' <c>fontSize</c>), for a host that rasterises letters before they are first
    /// drawn; empty before the first load.
    /// </summary>
    public IReadOnlyList<float> TextSizes => shown?.TextSizes ?? [];

    /// <summary>
    /// The same for the scene being read ahead (<see cref="ReadSceneAhead"/>), handed over once,
    /// when the worker has read it; null before that, after it was taken, and for a broken file.
    /// Only a host's drawing may use it: when it comes depends on the worker's speed.
    /// </summary>
    public IReadOnlyList<float>? TakeTextSizesAhead() => readAhead.TakeTextSizes();

    /// <summary>Asks for a scene load at the end of the current frame; the last request of a frame wins.</summary>
    public void RequestSceneLoad(string sceneName) => pendingLoad = sceneName;

    /// <summary>
    /// Runs one frame of <paramref name="seconds"/> (clamped to the clock's maximum), in the order
    /// written in docs/architecture.md.
    /// </summary>
    public void Step(double seconds)
    {
        current = this;
        inFrame = true;
        try
        {
            Clock.Advance(seconds);
            StepSystems(FramePhase.Input);
            Lifecycle.StartPending();
            Lifecycle.FrameSteps();
            StepSystems(FramePhase.AfterFrameSteps);
            Sequences.RunDue();
            Lifecycle.LateSteps();
            StepSystems(FramePhase.Physics);
            Destruction.Flush();
        }
        finally
        {
            inFrame = false;
        }
        PerformPendingLoad();
        StepSystems(FramePhase.EndOfFrame);
        Settings.FlushInBackground();
        exceptionLog.EndFrame();
    }

    /// <summary>Delivers a trigger-volume or particle moment; engine systems call this in the physics phase.</summary>
    public void DeliverBodyMoment(Component component, BodyMoment moment, SceneObject body)
    {
        if (!component.IsOperating || component.phase == ComponentPhase.NotCreated)
        {
            return;
        }
        Lifecycle.Deliver(component, moment switch
        {
            BodyMoment.Entered => Moment.BodyEntered,
            BodyMoment.Left => Moment.BodyLeft,
            _ => Moment.ParticleHit,
        }, body);
    }

    /// <summary>Logs an exception that escaped a component and records it for tests.</summary>
    /// <remarks>The same exception from the same place frame after frame is logged once, then counted (see docs/architecture.md).</remarks>
    public void ReportException(Exception exception, Component component, string moment)
    {
        string source = $"'{component.SceneObject.Name}' {component.GetType().Name}.{moment}";
        Report(source, $"Exception in {source}: {exception.GetType().Name}: {exception.Message}", exception);
    }

    /// <summary>Logs an exception that escaped code not owned by a component (an engine system, a callback added in code).</summary>
    public void ReportException(Exception exception, string source) =>
        Report(source, $"Exception in {source}: {exception.GetType().Name}: {exception.Message}", exception);

    /// <summary>Writes pending settings and forgets the run as current.</summary>
    public void Dispose()
    {
        readAhead.Drop();
        exceptionLog.Flush();
        Settings.Flush();
        if (ReferenceEquals(current, this))
        {
            current = null;
        }
    }

    private void StepSystems(FramePhase phase)
    {
        List<IFrameSystem> systems = Registry.Systems;
        for (int i = 0; i < systems.Count; i++)
        {
            if (systems[i].Phase == phase)
            {
                try
                {
                    systems[i].Step(this);
                }
                catch (Exception exception)
                {
                    // A callback inside a system (a tween's completion, a camera body) must not end the frame.
                    ReportException(exception, systems[i].GetType().Name);
                }
            }
        }
    }

    private void PerformPendingLoad()
    {
        if (pendingLoad is null)
        {
            return;
        }
        string name = pendingLoad;
        pendingLoad = null;
        try
        {
            LoadScene(name);
        }
        catch (Exception error)
        {
            // The current scene keeps running: a broken file must never leave the player in nothing.
            Log.Write(LogLevel.Error, $"Scene '{name}' was not loaded: {error.Message}");
            exceptions.Add(error.Message);
        }
    }

    private void Report(string source, string line, Exception exception)
    {
        if (exceptions.Count < MaxRecordedExceptions)
        {
            exceptions.Add(line);
        }
        exceptionLog.Write(source, line, exception.StackTrace ?? "(no stack trace)");
    }

    /// <summary>Builds the new scene (throwing, with nothing changed, when it fails its checks), unloads the old one, then starts the new one.</summary>
    private void Replace(SceneBlueprint blueprint, SceneObject[]? madeAhead)
    {
        BuiltScene built = blueprint.Build(this, madeAhead);
        Destruction.DestroyUnkept();
        Scene.Name = blueprint.SceneName;
        shown = blueprint;
        ScenesLoaded++;
        built.Start();
    }
}

/// <summary>The physics moments a component can receive about another body.</summary>
public enum BodyMoment
{
    /// <summary>A body entered the component's trigger volume.</summary>
    Entered,

    /// <summary>A body left the component's trigger volume.</summary>
    Left,

    /// <summary>A particle of the component's particle system hit the body.</summary>
    ParticleHit,
}
