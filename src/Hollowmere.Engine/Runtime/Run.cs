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
/// log, the settings and the services. State that gameplay code reaches statically (singletons,
/// shared events) lives here, so a new run starts clean and runs on different threads never meet.
/// </summary>
public sealed class Run : IDisposable
{
    [ThreadStatic]
    private static Run? current;

    private readonly Dictionary<Type, object> services = [];
    private readonly Dictionary<Type, object> shared = [];
    private readonly Dictionary<Type, Component> singletons = [];
    private readonly List<IFrameSystem> systems = [];
    private readonly List<SceneObject> destroyQueue = [];
    private readonly List<string> exceptions = [];
    private readonly List<Component> doomedComponents = [];
    private readonly HashSet<SceneObject> doomedObjects = [];
    private readonly SceneLibrary sceneLibrary;
    private readonly RepeatedLines exceptionLog;
    private string? pendingLoad;
    private Thread? readingAhead;
    private long changeStamps;
    private bool inFrame;
    private bool flushing;

    /// <summary>Creates a run and makes it the current run of this thread.</summary>
    public Run(RunOptions? options = null)
    {
        Options = options ?? new RunOptions();
        Log = new GameLog(Options.LogSink);
        exceptionLog = new RepeatedLines(Log);
        Clock = new GameClock();
        Random = new RandomSource(Options.Seed);
        Lifecycle = new Lifecycle(this);
        Sequences = new SequenceRunner(this, Clock);
        Scene = new Scene.Scene(this);
        Assets = new AssetLibrary();
        Settings = new SettingsStore(Options.SettingsFolder ?? SettingsStore.DefaultFolder(), Log);
        Catalog = ComponentCatalog.For(Options.ComponentAssemblies);
        sceneLibrary = new SceneLibrary(Options.ContentRoot, Catalog, Assets);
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

    /// <summary>A new value of the run's change counter, larger than every earlier one (transforms stamp their changes with it).</summary>
    internal long NextChangeStamp() => ++changeStamps;

    /// <summary>Makes this the current run of the calling thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Registers a service under its type (replacing an earlier one).</summary>
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    /// <summary>The service of the type, or null.</summary>
    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out object? s) ? (T)s : null;

    /// <summary>The service of the type, made with <paramref name="create"/> on first use.</summary>
    public T Service<T>(Func<Run, T> create) where T : class
    {
        if (GetService<T>() is { } existing)
        {
            return existing;
        }
        T made = create(this);
        SetService(made);
        return made;
    }

    /// <summary>The service of the type; a missing one is a setup error.</summary>
    public T RequireService<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"The run has no {typeof(T).Name} service.");

    /// <summary>Adds an engine system stepped at its phase of each frame, in the order added.</summary>
    public void AddSystem(IFrameSystem system) => systems.Add(system);

    /// <summary>
    /// The run's one system of the type, made and added on first use, so a scene that never uses
    /// (say) physics never pays for it.
    /// </summary>
    public T System<T>() where T : class, IFrameSystem, new()
    {
        if (services.TryGetValue(typeof(T), out object? existing))
        {
            return (T)existing;
        }
        var system = new T();
        services[typeof(T)] = system;
        systems.Add(system);
        return system;
    }

    /// <summary>
    /// A per-run instance of <typeparamref name="T"/>, made on first use: the home of state that
    /// gameplay code declares static (shared events, registries).
    /// </summary>
    public T Shared<T>() where T : class, new()
    {
        if (!shared.TryGetValue(typeof(T), out object? value))
        {
            value = new T();
            shared[typeof(T)] = value;
        }
        return (T)value;
    }

    /// <summary>
    /// The singleton rule: the first component of the type to claim the slot keeps it for the whole
    /// run and its object is kept across scene loads. Returns false for a later claimant, which
    /// should destroy its own object.
    /// </summary>
    public bool ClaimSingleton<T>(T component) where T : Component
    {
        if (singletons.TryGetValue(typeof(T), out Component? holder) && holder.IsSet() && !ReferenceEquals(holder, component))
        {
            return false;
        }
        singletons[typeof(T)] = component;
        component.SceneObject.KeepAcrossLoads();
        return true;
    }

    /// <summary>
    /// What a later claimant of a singleton slot does (<see cref="ClaimSingleton"/> returned false):
    /// it destroys its own object, unless that object is the holder's own, for then the live
    /// singleton would go with it; there the duplicate only switches itself off, with one log line.
    /// </summary>
    public void RefuseDuplicate<T>(T duplicate) where T : Component
    {
        if (SingletonOf<T>() is { } holder && ReferenceEquals(holder.SceneObject, duplicate.SceneObject))
        {
            duplicate.Enabled = false;
            Log.Write(LogLevel.Warning, $"'{duplicate.SceneObject.Name}' holds two {typeof(T).Name} components; the second is switched off.");
            return;
        }
        duplicate.SceneObject.Destroy();
    }

    /// <summary>The component holding the singleton slot of the type, or null.</summary>
    public T? SingletonOf<T>() where T : Component =>
        singletons.TryGetValue(typeof(T), out Component? holder) && holder.IsSet() ? (T)holder : null;

    /// <summary>Destroys the object and its children at the end of the current frame.</summary>
    public void Destroy(SceneObject sceneObject)
    {
        if (!sceneObject.IsAlive)
        {
            return;
        }
        MarkDestroyRequested(sceneObject);
        destroyQueue.Add(sceneObject);
        // A destruction asked for by a destroyed moment is picked up by the flush already running.
        if (!inFrame && !flushing)
        {
            FlushDestruction();
        }
    }

    /// <summary>Queues an object already marked for destruction (moved under a dying parent) so it is destroyed with the rest.</summary>
    internal void QueueDestruction(SceneObject sceneObject)
    {
        if (!sceneObject.destroyed && !destroyQueue.Contains(sceneObject))
        {
            destroyQueue.Add(sceneObject);
        }
    }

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
        FinishReadingAhead();
        SceneBlueprint blueprint = sceneLibrary.Read(sceneName);
        string[] files = [.. sceneLibrary.FilesRead];
        Replace(blueprint);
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
        FinishReadingAhead();
        Replace(sceneLibrary.ReadText(sceneName, text));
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
            FinishReadingAhead();
            return sceneLibrary.FilesRead;
        }
    }

    /// <summary>The full path of a content-relative file; null for a run without a content folder.</summary>
    internal string? ContentPath(string file) => sceneLibrary.PathOf(file);

    /// <summary>
    /// Reads and checks a scene file on a worker thread, for a load that comes later (a screen
    /// transition's cut): the load then finds it kept, as for a scene entered again, and its frame
    /// does not pay for the parsing, nor for readying its components' code the first time
    /// (<see cref="ComponentCode"/>). Only the time moves: the load waits for the worker and checks
    /// the files' stamps as always, so a file saved in between, or a broken one, is read again
    /// and reported by the load itself, and the run plays the same however fast the worker was.
    /// </summary>
    public void ReadSceneAhead(string sceneName)
    {
        if (Options.ContentRoot is null)
        {
            return;
        }
        FinishReadingAhead();
        readingAhead = new Thread(() =>
        {
            try
            {
                ComponentCode.Ready(sceneLibrary.Read(sceneName));
            }
            catch (Exception)
            {
                // The load reads the file again and reports what is wrong with it, where it is wanted.
            }
        })
        { Name = "Scene read ahead", IsBackground = true };
        readingAhead.Start();
    }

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
            FlushDestruction();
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
        FinishReadingAhead();
        exceptionLog.Flush();
        Settings.Flush();
        if (ReferenceEquals(current, this))
        {
            current = null;
        }
    }

    /// <summary>The scene library serves one thread at a time: a read ahead ends before anything else asks it.</summary>
    private void FinishReadingAhead()
    {
        if (readingAhead is null)
        {
            return;
        }
        readingAhead.Join();
        readingAhead = null;
    }

    private void StepSystems(FramePhase phase)
    {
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
    private void Replace(SceneBlueprint blueprint)
    {
        BuiltScene built = blueprint.Build(this);
        UnloadScene();
        Scene.Name = blueprint.SceneName;
        ScenesLoaded++;
        built.Start();
    }

    internal void ForgetDestroyed()
    {
        Lifecycle.Forget();
        Scene.Forget();
    }

    private void UnloadScene()
    {
        foreach (SceneObject sceneObject in Scene.Objects)
        {
            if (sceneObject.Transform.Parent is null && !sceneObject.keep && !sceneObject.building && sceneObject.IsAlive)
            {
                MarkDestroyRequested(sceneObject);
                destroyQueue.Add(sceneObject);
            }
        }
        FlushDestruction();
    }

    private static void MarkDestroyRequested(SceneObject sceneObject)
    {
        sceneObject.destroyRequested = true;
        ListView<Transform> children = sceneObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            MarkDestroyRequested(children[i].SceneObject);
        }
    }

    private void FlushDestruction()
    {
        if (destroyQueue.Count == 0)
        {
            return;
        }
        flushing = true;
        try
        {
            FlushQueue();
        }
        finally
        {
            flushing = false;
        }
    }

    private void FlushQueue()
    {
        while (destroyQueue.Count > 0)
        {
            SceneObject[] batch = [.. destroyQueue];
            destroyQueue.Clear();
            doomedComponents.Clear();
            doomedObjects.Clear();
            foreach (SceneObject root in batch)
            {
                if (!root.destroyed)
                {
                    CollectSubtree(root);
                }
            }
            Lifecycle.Destroy(doomedComponents);
            foreach (SceneObject sceneObject in doomedObjects)
            {
                sceneObject.destroyed = true;
            }
            foreach (SceneObject root in batch)
            {
                if (root.Transform.Parent is { } parent && !parent.SceneObject.destroyed)
                {
                    root.Transform.SetParent(null, keepWorld: false);
                }
            }
        }
        doomedComponents.Clear();
        doomedObjects.Clear();
        ForgetDestroyed();
    }

    private void CollectSubtree(SceneObject sceneObject)
    {
        if (!doomedObjects.Add(sceneObject))
        {
            return;
        }
        doomedComponents.AddRange(sceneObject.Components);
        ListView<Transform> children = sceneObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectSubtree(children[i].SceneObject);
        }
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
