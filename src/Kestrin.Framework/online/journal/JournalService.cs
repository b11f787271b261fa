using System.Text;
using Framework;
using Helm;
using Online.Tracking;

namespace Online.Journal;

/// <summary>
/// The client of the game-API service "journal": append-only journals of timestamped entries, read by time
/// window, several at once around a time, counted, or fetched by entry id; and the captain log, one text journal
/// per player. Adding, reading a window and fetching by id each queue a tracking event of their own after the
/// answer, whatever it was.
/// </summary>
public sealed class JournalService : TrackedService<JournalService>
{
    public const string ServiceName = "journal";
    public const string CaptainLogPrefix = "CaptainLog:";
    public const string TextKind = "Text";

    /// <summary>POSTs the entry to "/add"; on 200 the data is the stored entry. Queues "JournalAddEntry" {"journalId"}.</summary>
    public IEnumerator AddEntry(JournalEntry entry, OperationResult<JournalEntry>? result)
    {
        ArgumentNullException.ThrowIfNull(entry);
        result ??= new OperationResult<JournalEntry>();
        yield return RunGameApi(ServiceName, "/add", HttpMethods.Post, MessagePack.Serialize(entry), result);
        QueueEvent(MakeEvent("JournalAddEntry", new() { ["journalId"] = entry.JournalId }));
    }

    /// <summary>Adds the entries one after another; the result is finished with code 0 whatever their outcomes.</summary>
    public IEnumerator AddEntries(IEnumerable<JournalEntry> entries, OperationResult<DummyResult>? result)
    {
        ArgumentNullException.ThrowIfNull(entries);
        result ??= new OperationResult<DummyResult>();
        foreach (var entry in entries)
        {
            yield return StartCoroutine(AddEntry(entry, null));
        }

        result.Finish();
    }

    /// <summary>Reads a window of one journal ("/query"); queues "JournalQuery" {"journalId", "count"}.</summary>
    public IEnumerator QueryJournal(JournalQuery query, OperationResult<JournalSegment> result)
    {
        ArgumentNullException.ThrowIfNull(query);
        ArgumentNullException.ThrowIfNull(result);
        yield return RunGameApi(ServiceName, "/query", HttpMethods.Post, MessagePack.Serialize(query), result);
        QueueEvent(MakeEvent("JournalQuery", new() { ["journalId"] = query.JournalId, ["count"] = result.Data?.Entries?.Count ?? 0 }));
    }

    /// <summary>Reads several journals around a reference time ("/querybatch").</summary>
    public IEnumerator QueryJournalsInBatch(BatchJournalQuery query, OperationResult<JournalSegment> result)
    {
        ArgumentNullException.ThrowIfNull(query);
        ArgumentNullException.ThrowIfNull(result);
        return RunGameApi(ServiceName, "/querybatch", HttpMethods.Post, MessagePack.Serialize(query), result);
    }

    /// <summary>Counts the entries of a window ("/count").</summary>
    public IEnumerator CountJournal(JournalQuery query, OperationResult<JournalCount> result)
    {
        ArgumentNullException.ThrowIfNull(query);
        ArgumentNullException.ThrowIfNull(result);
        return RunGameApi(ServiceName, "/count", HttpMethods.Post, MessagePack.Serialize(query), result);
    }

    /// <summary>Fetches entries by id ("/entries"); queues "JournalBatch" {"count"}.</summary>
    public IEnumerator QueryEntries(NamesList query, OperationResult<JournalPack> result)
    {
        ArgumentNullException.ThrowIfNull(query);
        ArgumentNullException.ThrowIfNull(result);
        yield return RunGameApi(ServiceName, "/entries", HttpMethods.Post, MessagePack.Serialize(query), result);
        QueueEvent(MakeEvent("JournalBatch", new() { ["count"] = result.Data?.Entries?.Count ?? 0 }));
    }

    /// <summary>
    /// Adds a "Text" entry {"text"} to the logged-in player's journal "CaptainLog:{profile id}"; without a
    /// logged-in profile nothing is sent and the result is not finished.
    /// </summary>
    public IEnumerator PushCaptainLog(string log, OperationResult<JournalEntry>? result)
    {
        result ??= new OperationResult<JournalEntry>();
        var profileId = OnlineCore.Instance?.ProfileId;
        if (string.IsNullOrEmpty(profileId))
        {
            yield break;
        }

        var entry = new JournalEntry
        {
            JournalId = CaptainLogPrefix + profileId,
            Kind = TextKind,
            Payload = Encoding.UTF8.GetBytes(MessagePack.SerializeJson(new TextEntry { Text = log })),
        };
        yield return StartCoroutine(AddEntry(entry, result));
    }

    /// <summary>Starts <see cref="PushCaptainLog"/> without a result and returns at once.</summary>
    public void CaptainLog(string log) => StartCoroutine(PushCaptainLog(log, null));
}
