namespace Helm;

/// <summary>A pair of shapes that touch, as the contact trackers keep it: whether it began this step and the step it was last found in.</summary>
internal abstract class ContactPair
{
    public bool fresh;
    public int seenStep;

    /// <summary>Drops the pair's references before it goes back to the pool.</summary>
    public abstract void Release();
}

/// <summary>
/// The step bookkeeping of a contact tracker: the pairs touching now, those that stopped this step, and a pool of
/// pair records, so a steady set of contacts allocates nothing. Each step a pair is found it is marked seen; after
/// the step, the pairs not seen end; the dispatch raises enter (first step found) or stay for the touching pairs, in
/// the order they began, then exit for the ended ones that had entered. Records for <see cref="Reserved"/> pairs
/// are made with the tracker, so a scene's first crowded moment (a scramble in the goal mouth) allocates nothing either.
/// </summary>
internal sealed class ContactPairs<T>
    where T : ContactPair, new()
{
    /// <summary>How many pairs may touch at once before a step makes records.</summary>
    public const int Reserved = 64;

    private readonly List<T> touching = new(Reserved);
    private readonly List<T> ended = new(Reserved);
    private readonly Stack<T> pool = new(Reserved);
    private int step;

    public ContactPairs()
    {
        for (var i = 0; i < Reserved; i++)
        {
            pool.Push(new T());
        }
    }

    public List<T> Touching => touching;

    public void BeginStep() => step++;

    public void MarkSeen(T pair) => pair.seenStep = step;

    /// <summary>A pooled record, seen in this step and fresh, added to the touching pairs for the caller to fill.</summary>
    public T Add()
    {
        var added = pool.Count > 0 ? pool.Pop() : new T();
        added.seenStep = step;
        added.fresh = true;
        touching.Add(added);
        return added;
    }

    /// <summary>Moves the pairs not found in this step to the ended list.</summary>
    public void EndStep()
    {
        var kept = 0;
        for (var i = 0; i < touching.Count; i++)
        {
            var pair = touching[i];
            if (pair.seenStep == step)
            {
                touching[kept++] = pair;
            }
            else
            {
                ended.Add(pair);
            }
        }

        touching.RemoveRange(kept, touching.Count - kept);
    }

    /// <summary>Raises enter or stay for the touching pairs, then exit for the ended ones, and pools the ended records.</summary>
    public void Dispatch(Action<T, ContactPhase> send)
    {
        var count = touching.Count;
        for (var i = 0; i < count && i < touching.Count; i++)
        {
            var pair = touching[i];
            var phase = pair.fresh ? ContactPhase.Enter : ContactPhase.Stay;
            pair.fresh = false;
            send(pair, phase);
        }

        for (var i = 0; i < ended.Count; i++)
        {
            var pair = ended[i];
            if (!pair.fresh)
            {
                send(pair, ContactPhase.Exit);
            }

            pair.Release();
            pool.Push(pair);
        }

        ended.Clear();
    }
}
