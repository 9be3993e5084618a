using Hollowmere.Engine.Scene;
using Hollowmere.Engine.SceneFiles;

namespace Hollowmere.Engine.Runtime;

/// <summary>
/// The worker that gets a scene ready while a screen transition's cover comes in: it reads and
/// checks the files, readies the components' code (<see cref="ComponentCode"/>) and makes the
/// objects with their components and fields (<see cref="SceneBlueprint.Make"/>), none of it in
/// the run yet. The load at the cut waits for it and takes the objects only when it builds the
/// very blueprint they were made from; otherwise (another scene, a file saved meanwhile, a failure
/// on the worker) they are thrown away and the load makes its own. Only time moves: the scene
/// appears at the frame the cut falls in, with the same objects and moments, however fast the
/// worker was.
/// </summary>
internal sealed class SceneReadAhead(Run run, SceneLibrary library)
{
    private Thread? worker;
    private SceneBlueprint? madeFrom;
    private SceneObject[]? made;
    private IReadOnlyList<float>? textSizes;

    public void Start(string sceneName)
    {
        Drop();
        textSizes = null;
        worker = new Thread(() => Prepare(sceneName)) { Name = "Scene read ahead", IsBackground = true };
        worker.Start();
    }

    /// <summary>Waits for the worker: the scene library serves one thread at a time.</summary>
    public void Finish()
    {
        if (worker is null)
        {
            return;
        }
        worker.Join();
        worker = null;
    }

    /// <summary>The objects made from <paramref name="blueprint"/>, once; null when none were.</summary>
    public SceneObject[]? Take(SceneBlueprint blueprint)
    {
        Finish();
        SceneObject[]? taken = ReferenceEquals(madeFrom, blueprint) ? made : null;
        madeFrom = null;
        made = null;
        return taken;
    }

    /// <summary>
    /// The font sizes the scene being read ahead writes for its UI, handed over once, as soon as the
    /// worker has read the file (before it makes the objects); null before, after and for a broken file.
    /// </summary>
    public IReadOnlyList<float>? TakeTextSizes() => Interlocked.Exchange(ref textSizes, null);

    /// <summary>Throws away what was made: nothing of it ever entered the run.</summary>
    public void Drop()
    {
        Finish();
        madeFrom = null;
        made = null;
    }

    private void Prepare(string sceneName)
    {
        try
        {
            SceneBlueprint blueprint = library.Read(sceneName);
            Volatile.Write(ref textSizes, blueprint.TextSizes);
            ComponentCode.Ready(blueprint);
            if (blueprint.MadeAheadSafely)
            {
                made = blueprint.Make(run);
                madeFrom = blueprint;
            }
        }
        catch (Exception)
        {
            // The load reads and makes the scene again and reports what is wrong with it, where it is wanted.
        }
    }
}
