using System.Text;
using Framework;
using Helm;
using MessagePack;
using Online.Tracking;

namespace Online.Journal;

/// <summary>
/// A local, in-memory journal: entries are recorded with dates reckoned from when the context started (game time
/// since the scene was loaded, on the server's clock when it is known) and later handed, all at once, to the own
/// tracking backend as events. A whitelist, when given, is the set of the only kinds recorded.
/// </summary>
public sealed class JournalContext
{
    private const int InitialCapacity = 50;

    private readonly HashSet<string>? whiteList;
    private readonly MessagePackHelper codec = new();

    public JournalContext(string name)
        : this(name, null)
    {
    }

    public JournalContext(string name, HashSet<string>? whiteList)
    {
        Name = name;
        this.whiteList = whiteList;
        StartNow();
    }

    /// <summary>The journal id of every entry recorded.</summary>
    public string Name { get; }

    /// <summary>Game seconds since the scene was loaded, at start.</summary>
    public float StartTime { get; private set; }

    /// <summary>The date at start, UTC.</summary>
    public DateTime StartDateTime { get; private set; }

    public List<JournalEntry> BufferedEntries { get; } = new(InitialCapacity);

    /// <summary>Restarts the context's clock: now is its start.</summary>
    public void StartNow()
    {
        StartTime = Time.timeSinceLevelLoad;
        StartDateTime = Framework.Helpers.TrackingManager.ExpectedServerTime() ?? Time.UtcNow;
    }

    /// <summary>The date of a game time (seconds since the scene was loaded).</summary>
    public DateTime MakeTime(float time) => StartDateTime + TimeSpan.FromSeconds(time - StartTime);

    /// <summary>Records an entry of <paramref name="kind"/> whose payload is <paramref name="json"/>, unless the whitelist leaves the kind out.</summary>
    public void AddJsonEntry(string kind, string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (whiteList is not null && !whiteList.Contains(kind))
        {
            return;
        }

        BufferedEntries.Add(new JournalEntry { JournalId = Name, Kind = kind, Time = MakeTime(Time.timeSinceLevelLoad), Payload = Encoding.UTF8.GetBytes(json) });
    }

    /// <summary>Records an entry whose payload is the JSON form of the record; a record that cannot be converted is logged and not recorded.</summary>
    public void AddEntry<T>(string kind, T obj)
    {
        string json;
        try
        {
            json = codec.SerializeJson(obj);
        }
        catch (MessagePackSerializationException e)
        {
            Log.Error(e.Message);
            return;
        }

        AddJsonEntry(kind, json);
    }

    /// <summary>
    /// Queues one tracking event per recorded entry (its kind, its time, its payload as text) and empties the
    /// buffer; while the journal or the tracking service is unavailable, keeps the entries for a later flush.
    /// </summary>
    public void Flush()
    {
        if (!JournalService.Available || !TrackingService.Available || TrackingService.Instance is not { } tracking)
        {
            return;
        }

        foreach (var entry in BufferedEntries)
        {
            tracking.QueueEvent(new Event { Kind = entry.Kind, CreationTime = entry.Time, Properties = entry.Payload is null ? null : Encoding.UTF8.GetString(entry.Payload) });
        }

        BufferedEntries.Clear();
    }
}
