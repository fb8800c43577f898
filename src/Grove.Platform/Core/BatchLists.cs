namespace Grove.Platform;

/// <summary>
/// Lists to walk a batch in while its source list fills up again. A hook may start another batch of the
/// same kind before the first is done (an <c>Awake</c> that builds, an <c>OnDestroy</c> that destroys), so
/// each walk takes a list of its own and gives it back: after the first few, batches allocate nothing.
/// </summary>
internal sealed class BatchLists<T>
{
    private readonly Stack<List<T>> spare = [];

    /// <summary>A list holding what <paramref name="source"/> holds, which is then emptied.</summary>
    public List<T> TakeAll(List<T> source)
    {
        var batch = spare.Count > 0 ? spare.Pop() : [];
        batch.AddRange(source);
        source.Clear();
        return batch;
    }

    public void GiveBack(List<T> batch)
    {
        batch.Clear();
        spare.Push(batch);
    }
}
