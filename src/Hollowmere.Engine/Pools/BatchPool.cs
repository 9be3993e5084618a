namespace Hollowmere.Engine.Pools;

/// <summary>
/// Objects used again once given back, made a batch at a time: taking one allocates only when more
/// are out at once than every batch made so far, and the first batch is made with the pool (when
/// the run, not a frame, is made). <see cref="Made"/> lets an owner keep room in its own list of
/// those taken out, so adding to it never grows the list either.
/// </summary>
internal sealed class BatchPool<T>
    where T : class, new()
{
    private readonly Stack<T> spare = [];
    private readonly int batch;

    public BatchPool(int batch)
    {
        this.batch = batch;
        MakeBatch();
    }

    /// <summary>How many objects the pool has made.</summary>
    public int Made { get; private set; }

    /// <summary>A spare object, made (with the rest of a new batch) when none is left.</summary>
    public T Take()
    {
        if (spare.Count == 0)
        {
            MakeBatch();
        }
        return spare.Pop();
    }

    /// <summary>Keeps <paramref name="item"/> for a later <see cref="Take"/>; the caller has let go of what it held.</summary>
    public void Give(T item) => spare.Push(item);

    private void MakeBatch()
    {
        Made += batch;
        spare.EnsureCapacity(Made);
        for (int i = 0; i < batch; i++)
        {
            spare.Push(new T());
        }
    }
}
