/*
 * Holds NotificationStoreFile to what Json.NET gives under the framework's settings, so that a
 * store text means the same to both. One theory goes from store to text and back: Store builds a
 * named sample, Write turns it into text and Read takes that text again. The other starts from
 * hand-written text and sets the result of Read against JsonConvert, with both stores compared
 * through Described. In both, a null from Read means that the text was declined, not that the
 * store is empty: "{}" still gives a store.
 */
using Framework;
using Framework.LocalNotifications;
using Newtonsoft.Json;

namespace Kestrin.Framework.Tests.Player;

/// <summary>The store's own reader and writer give what the serializer reads and writes with the framework's settings.</summary>
public sealed class NotificationStoreFileTests
{
    // Each row: a store, and whether its own reader takes its text back (a null notification is the serializer's to read).
    public static TheoryData<string, bool> Stores => new()
    {
        { "full", true },
        { "empty", true },
        { "defaults", true },
        { "odd", false },
        { "none", true },
    };

    /// <summary>
    /// Goes through the named samples. Write has to match the serializer for every row, even "odd",
    /// whose null notification Read then declines; only the way back depends on readBack.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores))]
    public void TheStoreIsWrittenAsTheSerializerWritesIt(string name, bool readBack)
    {
        var store = Store(name);

        var written = NotificationStoreFile.Write(store);

        // Compares the whole text, so member order, spacing, escapes, number forms and date forms
        // all count, not just the values.
        Assert.Equal(JsonConvert.SerializeObject(store, JsonUtils.jsonSettings), written);
        var read = NotificationStoreFile.Read(written);
        Assert.Equal(readBack, read is not null);
        if (read is not null)
        {
            // Closes the circle without an equality on NotificationStore: if Read lost or changed
            // anything that the text holds, serializing its result would no longer give the same
            // text.
            Assert.Equal(written, JsonConvert.SerializeObject(read, JsonUtils.jsonSettings));
        }
    }

    // Each row: a store text, and whether the store's own reader takes it; what it takes must be what the serializer reads.
    [Theory]
    [InlineData("{}", true)]
    [InlineData("{\"ScheduledIds\":{\"a\":1,\"b\":-2,\"a\":3},\"ScheduledIds\":{\"c\":\"4\"}}", true)]
    [InlineData("{\"FireDates\":{\"a\":\"2026-12-29T09:05:00.0003638Z\",\"b\":\"2026-12-29T09:05:00+02:00\",\"c\":\"2026-12-29T09:05:00\"}}", true)]
    [InlineData("{\"ScheduledContent\":{\"a\":{\"id\":\"a\",\"title\":null,\"body\":7,\"registrationDate\":\"2026-12-28T09:30:52.4690512+00:00\",\"delay\":1e3,\"badgeCount\":2,\"hideDisplay\":true,\"customInfo\":\"x?y=1\"},\"a\":{\"delay\":5}}}", true)]
    [InlineData("{\"ScheduledContent\":{\"a\":{\"isDelayedFromAppPause\":true,\"preserveOnAppResume\":false,\"soundName\":\"s\"}}}", true)]
    [InlineData("{\"ScheduledIds\":{\"a\":null}}", false)]
    [InlineData("{\"ScheduledIds\":null}", false)]
    [InlineData("{\"ScheduledContent\":{\"a\":null}}", false)]
    [InlineData("{\"ScheduledContent\":{\"a\":{\"status\":1}}}", false)]
    [InlineData("{\"FireDates\":{\"a\":\"soon\"}}", false)]
    [InlineData("{\"scheduledIds\":{}}", false)]
    [InlineData("{\"ScheduledIds\":{\"a\":1.5}}", false)]
    [InlineData("{} []", false)]
    public void TheStoreReaderTakesOnlyWhatTheSerializerReadsAlike(string text, bool taken)
    {
        // Unsuitable text comes back as null and not as an exception, so a date such as "soon" or
        // a trailing "[]" must not make this call throw.
        var read = NotificationStoreFile.Read(text);

        Assert.Equal(taken, read is not null);
        if (read is not null)
        {
            // Parsed only for rows that Read accepts. For repeated keys, numbers in quotes or
            // dates with an offset, the expected store is whatever the serializer makes of them,
            // so no row has to spell it out.
            var serialized = JsonConvert.DeserializeObject<NotificationStore>(text, JsonUtils.readSettings);
            Assert.Equal(Described(serialized!), Described(read));
        }
    }

    // Every member, the dates with their kind, which the written text does not tell for a local date.
    private static string Described(NotificationStore store) =>
        JsonConvert.SerializeObject(store, new JsonSerializerSettings { DateFormatString = "o" })
        + string.Join(",", store.FireDates?.Values.Select(d => d.Kind) ?? [])
        + string.Join(",", store.ScheduledContent?.Values.Select(n => n.registrationDate.Kind) ?? []);

    /// <summary>
    /// Builds a sample by name; "none" has no arm of its own and falls to the last one, a store
    /// with nothing set. The ticks give dates a seven-digit fraction: a tick is 100 ns, so
    /// AddTicks(3638) adds 0.0003638 s. "defaults" covers zero, negative zero and the smallest
    /// date, "odd" an empty key, NaN, a null notification and the largest date.
    /// </summary>
    private static NotificationStore Store(string name) => name switch
    {
        "full" => new NotificationStore
        {
            ScheduledIds = new() { ["reconnect1d"] = 471417099, ["freeChest\"Available"] = 1 },
            ScheduledContent = new()
            {
                ["reconnect1d"] = new LocalNotificationEvent("reconnect1d", "New Day, \"New\" Match!", "Put on\nyour shoes é")
                {
                    registrationDate = new DateTime(2026, 12, 28, 9, 30, 52, DateTimeKind.Local).AddTicks(4690512),
                    delay = 84847.5312838,
                    badgeCount = 3,
                    hideDisplay = true,
                    soundName = "ding",
                    preserveOnAppResume = true,
                    customInfo = "shop?item=1",
                },
                ["reconnect2h"] = new LocalNotificationEvent("reconnect2h", "Ready?", "") { isDelayedFromAppPause = true, delay = 7200 },
            },
            FireDates = new() { ["reconnect1d"] = new DateTime(2026, 12, 29, 9, 5, 0, DateTimeKind.Utc).AddTicks(3638), ["reconnect2h"] = new DateTime(2026, 12, 28, 11, 30, 0, DateTimeKind.Utc) },
        },
        "empty" => new NotificationStore { ScheduledIds = [], ScheduledContent = [], FireDates = [] },
        "defaults" => new NotificationStore
        {
            ScheduledIds = new() { ["zero"] = 0 },
            ScheduledContent = new() { ["zero"] = new LocalNotificationEvent { registrationDate = DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Local), delay = -0d } },
            FireDates = new() { ["zero"] = DateTime.MinValue },
        },
        "odd" => new NotificationStore
        {
            ScheduledIds = new() { [""] = int.MinValue },
            ScheduledContent = new() { ["nan"] = new LocalNotificationEvent { delay = double.NaN, badgeCount = -1 }, ["null"] = null! },
            FireDates = new() { ["max"] = DateTime.MaxValue, ["unspecified"] = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Unspecified) },
        },
        _ => new NotificationStore(),
    };
}
