namespace Helm;

/// <summary>
/// The instances of one kind of <see cref="RoutineSteps"/> a behaviour runs, for routines whose runs may overlap:
/// <see cref="Take"/> gives one that is not running, made only when more runs overlap than ever before.
/// <see cref="Prepare"/> makes them ahead, with their handles, so even a behaviour's first run allocates nothing.
/// </summary>
public sealed class ReusableRoutines<T>
    where T : RoutineSteps, new()
{
    private readonly List<T> kept = new(1);

    /// <summary>Makes instances until <paramref name="count"/> are kept, each with its handle on <paramref name="owner"/>, and room for that many routines on it.</summary>
    public void Prepare(Behaviour owner, int count)
    {
        ArgumentNullException.ThrowIfNull(owner);
        // Stopped runs stay listed on their behaviour until the next routine pass: room for them too.
        var routines = owner.routines ??= new List<Routine>(8);
        routines.EnsureCapacity(routines.Count + (4 * count));
        while (kept.Count < count)
        {
            var made = new T();
            made.handle = new Routine(owner, made);
            made.handle.Stop();
            kept.Add(made);
        }
    }

    /// <summary>An instance that is not running.</summary>
    public T Take()
    {
        for (var i = 0; i < kept.Count; i++)
        {
            if (!kept[i].isRunning)
            {
                return kept[i];
            }
        }

        var made = new T();
        kept.Add(made);
        return made;
    }
}
