namespace Hollowmere.Drawing;

/// <summary>
/// The UI font's own thread: it looks for the font file (<see cref="FontFinder.Find"/>; asking
/// fontconfig starts a process), reads it once, then rasterises the pixel sizes it is asked for,
/// in the order asked (<see cref="RasterisedFont"/>), so the drawing thread only uploads them.
/// Nothing waits for it but a look at the file: a size the drawing thread needs before it is ready
/// is taken back (<see cref="Take"/>) and rasterised there, and what the worker then makes of it is
/// thrown away.
/// </summary>
internal sealed class FontWorker : IDisposable
{
    private readonly Thread thread;
    private readonly ManualResetEventSlim searched = new();
    private readonly SemaphoreSlim queued = new(0);
    private readonly Lock gate = new();
    private readonly Queue<int> asked = new();
    private readonly HashSet<int> wanted = [];
    private readonly List<RasterisedFont> ready = [];
    private string? path;
    private FontFile? file;
    private bool stopping;

    private FontWorker()
    {
        thread = new Thread(Work) { Name = "Font worker", IsBackground = true };
        thread.Start();
    }

    public static FontWorker Start() => new();

    /// <summary>The font file found, or null; waits for the search if it is still going.</summary>
    public string? Path
    {
        get
        {
            searched.Wait();
            return path;
        }
    }

    /// <summary>The font file read, or null when none was found or it could not be read; waits for the search.</summary>
    public FontFile? File
    {
        get
        {
            searched.Wait();
            return file;
        }
    }

    /// <summary>Asks for text of each of <paramref name="fontSizes"/> drawn at <paramref name="scale"/> (see <see cref="Rasterise(int)"/>).</summary>
    public void Rasterise(IReadOnlyList<float> fontSizes, float scale)
    {
        for (int i = 0; i < fontSizes.Count; i++)
        {
            Rasterise(RasterisedFont.SizeOf(fontSizes[i] * scale));
        }
    }

    /// <summary>Asks for <paramref name="size"/> pixels, unless it is asked for already and not yet taken.</summary>
    public void Rasterise(int size)
    {
        lock (gate)
        {
            if (stopping || !wanted.Add(size))
            {
                return;
            }
            asked.Enqueue(size);
        }
        queued.Release();
    }

    /// <summary>
    /// The size if it is ready; else null, and the worker no longer makes it (the caller
    /// rasterises it itself, rather than wait).
    /// </summary>
    public RasterisedFont? Take(int size)
    {
        lock (gate)
        {
            wanted.Remove(size);
            int index = ReadyIndex(size);
            if (index < 0)
            {
                return null;
            }
            RasterisedFont found = ready[index];
            ready.RemoveAt(index);
            return found;
        }
    }

    /// <summary>The size asked first of those ready, or null when none is.</summary>
    public RasterisedFont? TakeReady()
    {
        lock (gate)
        {
            if (ready.Count == 0)
            {
                return null;
            }
            RasterisedFont first = ready[0];
            ready.RemoveAt(0);
            wanted.Remove(first.Size);
            return first;
        }
    }

    /// <summary>Stops the thread (after the size it is making) and lets go of what was never taken.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            stopping = true;
        }
        queued.Release();
        thread.Join();
        foreach (RasterisedFont left in ready)
        {
            left.Dispose();
        }
        ready.Clear();
        file?.Dispose();
        searched.Dispose();
        queued.Dispose();
    }

    private int ReadyIndex(int size)
    {
        for (int i = 0; i < ready.Count; i++)
        {
            if (ready[i].Size == size)
            {
                return i;
            }
        }
        return -1;
    }

    private void Work()
    {
        path = FontFinder.Find();
        file = path is null ? null : FontFile.Read(path);
        searched.Set();
        while (true)
        {
            queued.Wait();
            int size;
            lock (gate)
            {
                if (stopping)
                {
                    return;
                }
                size = asked.Dequeue();
                // Taken back meanwhile, or asked again after a first one was made.
                if (!wanted.Contains(size) || ReadyIndex(size) >= 0)
                {
                    continue;
                }
            }
            // A file without a usable font is reported where the size is drawn.
            RasterisedFont? made = file is null ? null : RasterisedFont.Make(file, size);
            lock (gate)
            {
                if (made is not null && wanted.Contains(size) && !stopping)
                {
                    ready.Add(made);
                    made = null;
                }
            }
            made?.Dispose();
        }
    }
}
