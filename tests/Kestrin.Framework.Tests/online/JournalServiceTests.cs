/*
 * Exercises journal writes, reads and counts through a local backend, and the JournalContext that
 * buffers entries on the client. The Run helper drives one operation to its end and demands
 * success, so tests of refusals and malformed answers collect codes themselves instead. Entries
 * are seeded through the service, with times given in minutes from a fixed hour. Pushing of
 * tracking events is switched off in the constructor, which keeps them in the buffer where tests
 * read them. A context sends nothing to the journal API in these tests: its Flush turns buffered
 * entries into tracking events.
 */
using System.Collections;
using System.Text;
using LocalBackend.Faults;
using LocalBackend.Testing;
using MessagePack;
using Newtonsoft.Json.Linq;
using Online;
using Online.Journal;
using Online.Tracking;

namespace Kestrin.Framework.Tests.online;

[Collection(StaticStateCollection.Name)]
public sealed class JournalServiceTests : IDisposable
{
    private const string Journal = "match:7";
    /// <summary>
    /// A fixed UTC time from which entries and windows are reckoned, so expected values can be
    /// written as whole minutes.
    /// </summary>
    private static readonly DateTime Ten = new(2030, 5, 1, 10, 0, 0, DateTimeKind.Utc);

    private readonly OnlineWorld world = new();
    private readonly TrackingService tracking;
    private readonly JournalService journals;

    public JournalServiceTests()
    {
        tracking = world.OnlineObject.AddComponent<TrackingService>();
        // With pushing off, queued events stay in BufferedEvents for the tests to inspect.
        tracking.canPushEvent = false;
        journals = world.OnlineObject.AddComponent<JournalService>();
        world.Host.Step(1, 0.001f);
        world.Host.Log.Expect("Request Error");
        // Journal requests need a logged-in profile; the captain log test later replaces this
        // profile id.
        world.LogIn("p1");
    }

    public void Dispose() => world.Dispose();

    // Window start and end in minutes after 10:00 (none for open), ascending, kind; the entries' minutes answered.
    public static TheoryData<int?, int?, bool, string?, int[]> Windows => new()
    {
        { 0, 60, true, null, [0, 30] },
        { 0, 60, false, null, [30, 0] },
        { null, 60, true, null, [0, 30] },
        { 60, null, true, null, [60] },
        { 30, 30, true, null, [] },
        { 29, 31, false, null, [30] },
        { null, null, true, "goal", [0, 60] },
        { null, null, false, "", [60, 30, 0] },
    };

    /// <summary>A window holds the entries from its start, included, to its end, left out; counts agree with reads.</summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void AWindowHoldsItsStartAndLeavesOutItsEnd(int? start, int? end, bool ascending, string? kind, int[] minutes)
    {
        // Entries at 10:00, 10:30 and 11:00. A window of 0 to 60 must give the first two only, and
        // a window of 30 to 30 is valid but empty.
        AddAt(0, "goal");
        AddAt(30, "card");
        AddAt(60, "goal");
        var query = new JournalQuery { JournalId = Journal, Kind = kind, StartTime = At(start), EndTime = At(end), Ascending = ascending };

        var segment = Run<JournalSegment>(r => journals.QueryJournal(query, r));
        // The same query object is counted, so a count that treated an edge or the kind
        // differently from the read would show up here.
        var count = Run<JournalCount>(r => journals.CountJournal(query, r));

        Assert.Equal(minutes, segment.Entries!.Select(e => (int)(e.Time!.Value - Ten).TotalMinutes));
        // The segment repeats the bounds that were asked for, with null for an open side, and not
        // the times of the entries found.
        Assert.Equal((At(start), At(end), true), (segment.StartTime, segment.EndTime, segment.Complete));
        Assert.Equal(minutes.Length, count.Count);
    }

    /// <summary>Walking windows back in time never reads an entry twice nor skips one on an edge.</summary>
    [Fact]
    public void ConsecutiveWindowsShareNoEntry()
    {
        // Entries are half an hour apart, so some lie exactly on the edges of the one-hour
        // windows.
        foreach (var minute in new[] { -60, -30, 0, 30, 60 })
        {
            AddAt(minute, "goal");
        }

        var query = new JournalQuery { JournalId = Journal, StartTime = Ten, EndTime = Ten.AddHours(1) };
        var read = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            // The lambda captures this per-round variable, not query, which is reassigned below.
            var q = query;
            read.AddRange(Run<JournalSegment>(r => journals.QueryJournal(q, r)).Entries!.Select(e => (int)(e.Time!.Value - Ten).TotalMinutes));
            query = query.MakeQueryForNextTimespan(TimeSpan.FromHours(1));
        }

        // The first window gives 30 and 0, the second -30 and -60, the third nothing. The entry at
        // -60 starts the second window and ends the third, so it is read once; the one at 60 sits
        // on the first window's open end.
        Assert.Equal([30, 0, -30, -60], read);
    }

    /// <summary>
    /// The columns are ascending, start and end, then the expected next start and end. A descending
    /// 0 to 60 is followed by -60 to 0, an ascending -60 to 0 by 0 to 60. If the edge to continue
    /// from is open, both new bounds are null.
    /// </summary>
    public static TheoryData<bool, int?, int?, int?, int?> NextWindows => new()
    {
        { false, 0, 60, -60, 0 },
        { true, -60, 0, 0, 60 },
        { true, -60, null, null, null },
        { false, null, 60, null, null },
    };

    /// <summary>
    /// The new query is descending even when the old one was ascending, so applying the method
    /// again to its own result walks back in time.
    /// </summary>
    [Theory]
    [MemberData(nameof(NextWindows))]
    public void TheNextWindowFollowsInTheQuerysDirectionAndIsDescending(bool ascending, int? start, int? end, int? nextStart, int? nextEnd)
    {
        var query = new JournalQuery { JournalId = Journal, Kind = "goal", StartTime = At(start), EndTime = At(end), Ascending = ascending };

        var next = query.MakeQueryForNextTimespan(TimeSpan.FromHours(1));

        Assert.Equal((Journal, "goal", At(nextStart), At(nextEnd), false), (next.JournalId, next.Kind, next.StartTime, next.EndTime, next.Ascending));
    }

    /// <summary>Every operation through the backend, with the tracking events it queues.</summary>
    [Fact]
    public void EachOperationIsAnsweredAndTracked()
    {
        // The quotes in the journal id must survive the backend and also be escaped in the
        // tracking event's JSON, which Describe parses further down.
        var stored = Run<JournalEntry>(r => journals.AddEntry(new JournalEntry { JournalId = "say \"hi\"", Kind = "goal", Time = Ten, Payload = "{}"u8.ToArray() }, r));
        Assert.NotEmpty(stored.EntryId!);
        Assert.Equal(("say \"hi\"", "goal", Ten), (stored.JournalId, stored.Kind, stored.Time));

        var added = new List<long>();
        // The kinds a, b and c fall at 10:00, 10:01 and 10:02, and the batch reads below rely on
        // that order.
        var three = new[] { "a", "b", "c" }.Select((kind, i) => new JournalEntry { JournalId = "other", Kind = kind, Time = Ten.AddMinutes(i) });
        world.Run(journals.AddEntries(three, new OperationResult<DummyResult>(r => added.Add(r.Code))), 0.001f);
        // AddEntries reports once for the whole set, with code 0 and not an HTTP status, after
        // sending one request per entry: 1 + 3 = 4 in the log.
        Assert.Equal([0L], added);
        Assert.Equal(4, world.Backend.Requests.To("/api/journal/add").Count);

        // Entries older than 10:02 are b, a and the goal of the other journal; c lies on the
        // reference time and is left out.
        var batch = Run<JournalSegment>(r => journals.QueryJournalsInBatch(new BatchJournalQuery { JournalIds = ["other", "say \"hi\""], CountToFetch = 3, ReferenceTime = Ten.AddMinutes(2) }, r));
        Assert.Equal(["b", "a", "goal"], batch.Entries!.Select(e => e.Kind));
        // In a batch the bounds are the times of the oldest and newest entries returned. Complete
        // is true although the limit of 3 was reached, because nothing older remains.
        Assert.Equal((Ten, Ten.AddMinutes(1), true), (batch.StartTime, batch.EndTime, batch.Complete));
        // Reading forward from 10:00 skips a, which lies on the reference time. The limit of 1
        // gives b and leaves c unread, so Complete is false.
        var newer = Run<JournalSegment>(r => journals.QueryJournalsInBatch(new BatchJournalQuery { JournalIds = ["other"], CountToFetch = 1, ReferenceTime = Ten, GetOlder = false }, r));
        Assert.Equal(["b"], newer.Entries!.Select(e => e.Kind));
        Assert.False(newer.Complete);

        // An unknown entry id is passed over and does not fail the request.
        var pack = Run<JournalPack>(r => journals.QueryEntries(new NamesList { Names = ["unknown", stored.EntryId!] }, r));
        Assert.Equal([stored.EntryId], pack.Entries!.Select(e => e.EntryId));
        Assert.Equal("{}", Encoding.UTF8.GetString(pack.Entries![0].Payload!));
        // The result is dropped; the call is made for the tracking event it queues.
        Run<JournalSegment>(r => journals.QueryJournal(new JournalQuery { JournalId = "other" }, r));

        // AddEntries queues one event per entry. The single JournalBatch with count 1 fits the
        // one-entry pack read, and the first batch read, which returned three entries, has no
        // event here.
        Assert.Equal(
            ["JournalAddEntry say \"hi\"", "JournalAddEntry other", "JournalAddEntry other", "JournalAddEntry other", "JournalBatch count=1", "JournalQuery other count=3"],
            tracking.BufferedEvents.Select(Describe));
    }

    [Theory]
    [InlineData("p1", 200)]
    [InlineData("", null)]
    public void TheCaptainLogIsATextJournalOfThePlayer(string profileId, int? code)
    {
        // Replaces the profile set by the constructor, and must come before the call because the
        // journal id is built from it.
        world.Core.ProfileId = profileId;
        var codes = new List<long>();

        world.Run(journals.PushCaptainLog("kick-off \"now\"", new OperationResult<JournalEntry>(r => codes.Add(r.Code))), 0.001f);

        // A null code in the row means that the callback must not run at all and no request may be
        // sent.
        Assert.Equal(code is { } c ? [c] : [], codes);
        var sent = world.Backend.Requests.To("/api/journal/add");
        Assert.Equal(code is null ? 0 : 1, sent.Count);
        if (code is not null)
        {
            var entry = JObject.Parse(MessagePackSerializer.ConvertToJson(sent[0].Body));
            Assert.Equal(("CaptainLog:p1", "Text", null), ((string?)entry["journalId"], (string?)entry["kind"], (string?)entry["entryId"]));
            // The payload is taken from the deserialized entry because ConvertToJson writes binary
            // data as base64.
            var payload = MessagePackSerializer.Deserialize<JournalEntry>(sent[0].Body).Payload!;
            // The message's own quotes must be escaped, or the payload would not be valid JSON.
            Assert.Equal("{\"text\":\"kick-off \\\"now\\\"\"}", Encoding.UTF8.GetString(payload));
        }
    }

    /// <summary>
    /// Bodies are raw maps, since the typed classes could not carry a wrong type or leave out the
    /// map. Limits are tested one step outside: 129 characters against 128, 16,385 bytes against
    /// 16,384, and 0 and 501 for the batch limit.
    /// </summary>
    public static TheoryData<string, string, object> Refusals => new()
    {
        { "entry without journal", "/add", new Dictionary<string, object?> { ["kind"] = "goal" } },
        { "kind over 128 characters", "/add", new Dictionary<string, object?> { ["journalId"] = Journal, ["kind"] = new string('k', 129) } },
        { "payload as text", "/add", new Dictionary<string, object?> { ["journalId"] = Journal, ["kind"] = "goal", ["payload"] = "{}" } },
        { "payload over 16 KiB", "/add", new Dictionary<string, object?> { ["journalId"] = Journal, ["kind"] = "goal", ["payload"] = new byte[16 * 1024 + 1] } },
        { "time as text", "/add", new Dictionary<string, object?> { ["journalId"] = Journal, ["kind"] = "goal", ["time"] = "10:00" } },
        { "end before start", "/query", new Dictionary<string, object?> { ["journalId"] = Journal, ["start"] = 2000L, ["end"] = 1000L } },
        { "count without journal", "/count", new Dictionary<string, object?> { ["kind"] = "goal" } },
        { "batch of no journals", "/querybatch", new Dictionary<string, object?> { ["journalIds"] = Array.Empty<string>(), ["limit"] = 5L } },
        { "batch limit of 0", "/querybatch", new Dictionary<string, object?> { ["journalIds"] = new[] { Journal }, ["limit"] = 0L } },
        { "batch limit over 500", "/querybatch", new Dictionary<string, object?> { ["journalIds"] = new[] { Journal }, ["limit"] = 501L } },
        { "ids as a number", "/entries", new Dictionary<string, object?> { ["names"] = 3 } },
        { "not a map", "/query", new object[] { Journal } },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void TheBackendRefusesBadJournalRequestsWith400(string name, string path, object body)
    {
        Assert.NotNull(name);
        var result = new OperationResult<DummyResult>();
        // The request is built by hand and sent with RunRequest, so the refusal must come from the
        // backend and not from checks in the service's own methods.
        var request = new RequestParams { Method = HttpMethods.Post, Url = JournalService.MakeGameApiUrl(JournalService.ServiceName, path), Body = MessagePackSerializer.Serialize(body) };

        world.Run(journals.RunRequest(request, result, null, null, false), 0.001f);

        Assert.Equal(400, result.Code);
    }

    /// <summary>
    /// The operations answer with different types, so each callback is reduced to its code and
    /// whether it has data. That lets one theory cover them.
    /// </summary>
    public static TheoryData<string, string, Func<JournalService, Action<long, bool>, IEnumerator>> Operations => new()
    {
        { "add", "/add", (s, done) => s.AddEntry(new JournalEntry { JournalId = Journal, Kind = "goal" }, new(r => done(r.Code, r.HasData))) },
        { "query", "/query", (s, done) => s.QueryJournal(new JournalQuery { JournalId = Journal }, new(r => done(r.Code, r.HasData))) },
        { "batch", "/querybatch", (s, done) => s.QueryJournalsInBatch(new BatchJournalQuery { JournalIds = [Journal], CountToFetch = 5 }, new(r => done(r.Code, r.HasData))) },
        { "count", "/count", (s, done) => s.CountJournal(new JournalQuery { JournalId = Journal }, new(r => done(r.Code, r.HasData))) },
        { "entries", "/entries", (s, done) => s.QueryEntries(new NamesList { Names = ["e"] }, new(r => done(r.Code, r.HasData))) },
    };

    /// <summary>An answer that does not decode fails the operation once with no data; its tracking event still counts 0.</summary>
    [Theory]
    [MemberData(nameof(Operations))]
    public void AMalformedAnswerFailsEachOperation(string name, string path, Func<JournalService, Action<long, bool>, IEnumerator> operation)
    {
        Assert.NotNull(name);
        // The envelope reports 200 and is well formed, but entries, count and time hold values of
        // the wrong type, so the failure arises while decoding the data.
        var wrongType = MessagePackSerializer.Serialize(new Dictionary<string, object> { ["status"] = 200, ["data"] = new Dictionary<string, object> { ["entries"] = 5, ["count"] = "x", ["time"] = "y" } });
        world.Backend.Faults.Enqueue("/api/journal" + path, Fault.Answer(200, wrongType));
        world.Host.Log.Expect("cannot be decoded");
        var calls = new List<(long, bool)>();

        world.Run(operation(journals, (code, hasData) => calls.Add((code, hasData))), 0.001f);

        // One element in the list proves that the callback ran once, with the decoding code in
        // place of the 200 that was sent.
        Assert.Equal([(OperationCodes.MalformedAnswer, false)], calls);
        Assert.DoesNotContain(tracking.BufferedEvents, e => e.Properties!.Contains("\"count\":1", StringComparison.Ordinal));
    }

    [Fact]
    public void AContextRecordsItsKindsWithDatesFromItsStartAndFlushesThemAsEvents()
    {
        // The list names the kinds this context records. The "pass" entry added below is dropped
        // without an error.
        var context = new JournalContext("ctx", ["shot"]);
        // Time has to move on before the entries are added, or their dates could not be told apart
        // from the context's start.
        world.Host.StepSeconds(2.5);

        context.AddJsonEntry("shot", "{\"power\":3}");
        context.AddJsonEntry("pass", "{}");
        context.AddEntry("shot", new TextEntry { Text = "wide" });

        Assert.Equal(["shot", "shot"], context.BufferedEntries.Select(e => e.Kind));
        Assert.All(context.BufferedEntries, e => Assert.Equal(("ctx", context.StartDateTime.AddSeconds(2.5)), (e.JournalId, e.Time!.Value)));

        // Flushing empties the buffer and queues one event per entry; the entry's kind becomes the
        // event's kind and its JSON becomes the properties.
        context.Flush();
        Assert.Empty(context.BufferedEntries);
        Assert.Equal(
            [("shot", "{\"power\":3}"), ("shot", "{\"text\":\"wide\"}")],
            tracking.BufferedEvents.Select(e => (e.Kind!, e.Properties!)));
        Assert.Equal(context.StartDateTime.AddSeconds(2.5), tracking.BufferedEvents[0].CreationTime);

        // A second flush finds an empty buffer and must not queue the same events again.
        context.Flush();
        Assert.Equal(2, tracking.BufferedEvents.Count);
    }

    [Fact]
    public void AContextKeepsItsEntriesWhileTheJournalServiceIsUnavailable()
    {
        // Without a list of kinds the context takes any kind.
        var context = new JournalContext("ctx");
        context.AddJsonEntry("any", "{}");
        // Online is switched off after the entry is recorded, so the flush finds no available
        // service and has to keep the entry for a later one.
        Online.OnlineCore.OnlineEnabled = false;

        context.Flush();

        Assert.Single(context.BufferedEntries);
        Assert.Empty(tracking.BufferedEvents);
    }

    /// <summary>
    /// Null stands for an open side of a window and is passed through.
    /// </summary>
    private static DateTime? At(int? minutes) => minutes is { } m ? Ten.AddMinutes(m) : null;

    /// <summary>
    /// Reduces an event to its kind, journal id and count, leaving out what its properties lack.
    /// Times and other details therefore do not take part in the comparison.
    /// </summary>
    private static string Describe(Event e)
    {
        var properties = JObject.Parse(e.Properties!);
        var journal = (string?)properties["journalId"];
        var count = properties["count"] is { } c ? " count=" + c : "";
        return e.Kind + (journal is null ? "" : " " + journal) + count;
    }

    /// <summary>
    /// Goes through the service, so a failed write stops the test at once. It also queues a
    /// tracking event.
    /// </summary>
    private void AddAt(int minutes, string kind) =>
        Run<JournalEntry>(r => journals.AddEntry(new JournalEntry { JournalId = Journal, Kind = kind, Time = Ten.AddMinutes(minutes) }, r));

    /// <summary>
    /// Data is read only after success has been asserted; a failure message names the answer type
    /// and the code. The tiny frame time keeps the stepped clock almost still during a request.
    /// </summary>
    private T Run<T>(Func<OperationResult<T>, IEnumerator> operation)
    {
        var result = new OperationResult<T>();
        world.Run(operation(result), 0.001f);
        Assert.True(result.Successful, typeof(T).Name + " answered " + result.Code);
        return result.Data!;
    }
}
