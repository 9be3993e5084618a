using System.Reflection;
using System.Runtime.CompilerServices;
using Hollowmere.Engine.ContentFiles;
using Hollowmere.Engine.Runtime;
using Hollowmere.Engine.Scene;
using Hollowmere.Gameplay.Shared;
using Hollowmere.Gameplay.Startup;

namespace Hollowmere.Testing;

/// <summary>
/// A headless game for tests: a seeded run with the real content folder, a private settings
/// folder, a fixed frame step, and a check on dispose that no component threw (unless the test
/// says exceptions are expected).
/// </summary>
public sealed class TestGame : IDisposable
{
    private readonly string settingsFolder;

    private TestGame(int seed, string? contentRoot, Assembly testAssembly)
    {
        settingsFolder = Path.Combine(Path.GetTempPath(), "hollowmere-tests", Guid.NewGuid().ToString("N"));
        Run = new Run(new RunOptions
        {
            ContentRoot = contentRoot ?? ContentLocator.Find(),
            Seed = seed,
            SettingsFolder = settingsFolder,
            ComponentAssemblies = [GameplayComponents.Assembly, testAssembly],
        });
        GameContent.Prepare(Run);
    }

    /// <summary>The run under test.</summary>
    public Run Run { get; }

    /// <summary>Seconds per frame when stepping.</summary>
    public double FrameStep { get; set; } = 1.0 / 60.0;

    /// <summary>Set when a test expects components to throw; otherwise dispose fails on any.</summary>
    public bool ExceptionsExpected { get; set; }

    /// <summary>The run's log lines.</summary>
    public IReadOnlyList<string> Log => Run.Log.Lines;

    /// <summary>The folder the run's settings file lives in (deleted on dispose).</summary>
    public string SettingsFolder => settingsFolder;

    /// <summary>
    /// Starts a game whose scene files may also name the calling test assembly's components; the
    /// content folder is the game's own unless <paramref name="contentRoot"/> names a fixture folder.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static TestGame Start(int seed = 1, string? contentRoot = null) => new(seed, contentRoot, Assembly.GetCallingAssembly());

    /// <summary>Loads a scene from content/scenes.</summary>
    public TestGame Load(string sceneName)
    {
        Run.LoadScene(sceneName);
        return this;
    }

    /// <summary>Loads a scene written in the test.</summary>
    public TestGame LoadText(string sceneText, string sceneName = "TestScene")
    {
        Run.LoadSceneText(sceneName, sceneText);
        return this;
    }

    /// <summary>Creates an object in code, with components added (and created) at once.</summary>
    public SceneObject Create(string name, string tag = SceneObject.Untagged)
    {
        SceneObject sceneObject = Run.Scene.CreateObject(name);
        sceneObject.Tag = tag;
        return sceneObject;
    }

    /// <summary>The live object with the name (active or not); fails when there is none.</summary>
    public SceneObject Find(string name) =>
        Run.Scene.Objects.FirstOrDefault(o => o.Name == name && o.IsAlive)
        ?? throw new InvalidOperationException($"No live object '{name}' (objects: {string.Join(", ", Run.Scene.Objects.Select(o => o.Name))}).");

    /// <summary>The first component of the type on the named object.</summary>
    public T Get<T>(string objectName) where T : class =>
        Find(objectName).Get<T>() ?? throw new InvalidOperationException($"'{objectName}' has no {typeof(T).Name}.");

    /// <summary>Steps <paramref name="frames"/> frames of <see cref="FrameStep"/>.</summary>
    public TestGame Frames(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Run.Step(FrameStep);
        }
        return this;
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public TestGame Advance(double seconds)
    {
        double target = Run.Clock.UnscaledTime + seconds - 1e-9;
        while (Run.Clock.UnscaledTime < target)
        {
            Run.Step(FrameStep);
        }
        return this;
    }

    /// <summary>Fails the test if a component threw, then deletes the settings folder.</summary>
    public void Dispose()
    {
        Run.Dispose();
        if (Directory.Exists(settingsFolder))
        {
            Directory.Delete(settingsFolder, recursive: true);
        }
        if (!ExceptionsExpected && Run.Exceptions.Count > 0)
        {
            throw new InvalidOperationException("Components threw during the test:" + Environment.NewLine + string.Join(Environment.NewLine, Run.Exceptions));
        }
    }
}
