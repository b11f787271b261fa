/*
 * Turns the desktop's notification store into JSON text and back by hand-written code, with one
 * branch for each stored member. Reading goes from TryReadFile through Read to two ReadMember
 * overloads, the outer one filling the store's three dictionaries and the inner one filling a
 * single notification. Writing walks the same members with a forward-only JSON writer. The two
 * directions share no table of members, so a member added to one has to be added to the other. No
 * state is kept between calls.
 */
using System.Globalization;
using Newtonsoft.Json;
using static Framework.FixedRecordReader;

namespace Framework.LocalNotifications;

/// <summary>The desktop notification store as its file holds it: each scheduled notification's platform id, content and fire date (UTC) by id.</summary>
internal sealed class NotificationStore
{
    /// <summary>
    /// Null means the member was absent from the text, while an empty dictionary means it was there
    /// with no entries; Write keeps that difference. The three dictionaries are read and written
    /// independently, and their ids are not compared here.
    /// </summary>
    public Dictionary<string, int>? ScheduledIds { get; set; }

    public Dictionary<string, LocalNotificationEvent>? ScheduledContent { get; set; }

    public Dictionary<string, DateTime>? FireDates { get; set; }
}

/// <summary>
/// Reads and writes the notification store member by member, so a start builds no serializer description of the
/// store and its notifications: the read takes a text as the serializer reads it with the framework's read settings
/// (see <see cref="FixedRecordReader"/>, and a text it does not take is read by the serializer), and the write gives
/// the serializer's text with the framework's settings, absent and default members left out.
/// </summary>
internal static class NotificationStoreFile
{
    /// <summary>The store in the file, none when it cannot be read.</summary>
    public static NotificationStore? TryReadFile(string path) => JsonUtils.TryDeserializeFile(path, Read);

    /// <summary>The store of <paramref name="text"/>; none when the serializer is left to read it.</summary>
    public static NotificationStore? Read(string text)
    {
        // Filled in place by the callback, so it may be half full when TryRead gives up; returning
        // null then keeps a partial store from the caller.
        var store = new NotificationStore();
        return TryRead(text, (reader, name) => ReadMember(reader, name, store)) ? store : null;
    }

    /// <summary>
    /// Gives compact text on one line: a store with only ScheduledIds holding "a" with 7 becomes
    /// {"ScheduledIds":{"a":7}}.
    /// </summary>
    public static string Write(NotificationStore store)
    {
        using var text = new StringWriter(new System.Text.StringBuilder(256), CultureInfo.InvariantCulture);
        // The inner block disposes the writer before the text is taken, so the JSON is complete by
        // then; a StringWriter still returns its content after it is closed.
        using (var writer = new JsonTextWriter(text))
        {
            writer.WriteStartObject();
            if (store.ScheduledIds is { } ids)
            {
                // The property's C# name is the key in the file, here and for the members below,
                // so renaming a property changes the stored format and existing files no longer
                // match.
                writer.WritePropertyName(nameof(NotificationStore.ScheduledIds));
                writer.WriteStartObject();
                foreach (var (id, platformId) in ids)
                {
                    writer.WritePropertyName(id);
                    writer.WriteValue(platformId);
                }

                writer.WriteEndObject();
            }

            if (store.ScheduledContent is { } content)
            {
                writer.WritePropertyName(nameof(NotificationStore.ScheduledContent));
                writer.WriteStartObject();
                foreach (var (id, notification) in content)
                {
                    writer.WritePropertyName(id);
                    Write(writer, notification);
                }

                writer.WriteEndObject();
            }

            if (store.FireDates is { } dates)
            {
                writer.WritePropertyName(nameof(NotificationStore.FireDates));
                writer.WriteStartObject();
                foreach (var (id, date) in dates)
                {
                    writer.WritePropertyName(id);
                    // The writer's default is ISO 8601 text that reflects the date's Kind, so a
                    // UTC date ends in "Z".
                    writer.WriteValue(date);
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
        }

        return text.ToString();
    }

    // The notification's members in the order the serializer writes them, those holding their type's default left out.
    private static void Write(JsonTextWriter writer, LocalNotificationEvent? notification)
    {
        // A null entry keeps its id in the file with a JSON null as its value.
        if (notification is null)
        {
            writer.WriteNull();
            return;
        }

        writer.WriteStartObject();
        WriteText(writer, nameof(LocalNotificationEvent.id), notification.id);
        WriteText(writer, nameof(LocalNotificationEvent.title), notification.title);
        WriteText(writer, nameof(LocalNotificationEvent.body), notification.body);
        // Compared with default because DateTime is a value type and has no null to mark an unset
        // date.
        if (notification.registrationDate != default)
        {
            writer.WritePropertyName(nameof(LocalNotificationEvent.registrationDate));
            writer.WriteValue(notification.registrationDate);
        }

        WriteFlag(writer, nameof(LocalNotificationEvent.isDelayedFromAppPause), notification.isDelayedFromAppPause);
        // Zero is left out; other values are written as a double, so 90 appears as 90.0.
        if (notification.delay != 0)
        {
            writer.WritePropertyName(nameof(LocalNotificationEvent.delay));
            writer.WriteValue(notification.delay);
        }

        if (notification.badgeCount != 0)
        {
            writer.WritePropertyName(nameof(LocalNotificationEvent.badgeCount));
            writer.WriteValue(notification.badgeCount);
        }

        WriteFlag(writer, nameof(LocalNotificationEvent.hideDisplay), notification.hideDisplay);
        WriteText(writer, nameof(LocalNotificationEvent.soundName), notification.soundName);
        WriteFlag(writer, nameof(LocalNotificationEvent.preserveOnAppResume), notification.preserveOnAppResume);
        WriteText(writer, nameof(LocalNotificationEvent.customInfo), notification.customInfo);
        writer.WriteEndObject();
    }

    private static void WriteText(JsonTextWriter writer, string name, string? value)
    {
        // Only null is left out. An empty string is written, so the two stay distinct in the file.
        if (value is not null)
        {
            writer.WritePropertyName(name);
            writer.WriteValue(value);
        }
    }

    private static void WriteFlag(JsonTextWriter writer, string name, bool value)
    {
        if (value)
        {
            writer.WritePropertyName(name);
            // False never gets this far, so the constant is enough.
            writer.WriteValue(true);
        }
    }

    // A member met again is read into what the first one made, as the serializer fills a dictionary already there.
    private static bool ReadMember(JsonTextReader reader, string name, NotificationStore store)
    {
        // Names match by exact case: "scheduledids" falls to the default branch.
        switch (name)
        {
            case nameof(NotificationStore.ScheduledIds):
                // Reuses a dictionary made earlier, so
                // {"ScheduledIds":{"a":1},"ScheduledIds":{"b":2}} ends with both a and b. For an
                // id met twice, the later number wins.
                var ids = store.ScheduledIds ??= [];
                ReadObject(reader, (idReader, id) =>
                {
                    ids[id] = ReadInt32(idReader);
                    return true;
                });
                break;
            case nameof(NotificationStore.ScheduledContent):
                var content = store.ScheduledContent ??= [];
                ReadObject(reader, (contentReader, id) =>
                {
                    // A new object for each entry, so a repeated id replaces the earlier
                    // notification whole instead of merging with it. Members missing from the text
                    // keep what the constructor sets, which has to equal the defaults Write leaves
                    // out for a round trip to hold.
                    var notification = new LocalNotificationEvent();
                    ReadObject(contentReader, (eventReader, member) => ReadMember(eventReader, member, notification));
                    content[id] = notification;
                    return true;
                });
                break;
            case nameof(NotificationStore.FireDates):
                var dates = store.FireDates ??= [];
                ReadObject(reader, (dateReader, id) =>
                {
                    dates[id] = ReadDateTime(dateReader);
                    return true;
                });
                break;
            default:
                // An unknown name is refused rather than skipped, which leaves the text to the
                // serializer.
                return false;
        }

        return true;
    }

    /// <summary>
    /// Reads one value into the matching member; a member met twice keeps the later value. The
    /// notification's status is neither written nor accepted here, so it does not survive a round
    /// trip through the file.
    /// </summary>
    private static bool ReadMember(JsonTextReader reader, string name, LocalNotificationEvent notification)
    {
        switch (name)
        {
            case nameof(LocalNotificationEvent.id):
                notification.id = ReadText(reader);
                break;
            case nameof(LocalNotificationEvent.title):
                notification.title = ReadText(reader);
                break;
            case nameof(LocalNotificationEvent.body):
                notification.body = ReadText(reader);
                break;
            case nameof(LocalNotificationEvent.registrationDate):
                notification.registrationDate = ReadDateTime(reader);
                break;
            case nameof(LocalNotificationEvent.isDelayedFromAppPause):
                notification.isDelayedFromAppPause = ReadFlag(reader);
                break;
            case nameof(LocalNotificationEvent.delay):
                notification.delay = ReadDouble(reader);
                break;
            case nameof(LocalNotificationEvent.badgeCount):
                notification.badgeCount = ReadInt32(reader);
                break;
            case nameof(LocalNotificationEvent.hideDisplay):
                notification.hideDisplay = ReadFlag(reader);
                break;
            case nameof(LocalNotificationEvent.soundName):
                notification.soundName = ReadText(reader);
                break;
            case nameof(LocalNotificationEvent.preserveOnAppResume):
                notification.preserveOnAppResume = ReadFlag(reader);
                break;
            case nameof(LocalNotificationEvent.customInfo):
                notification.customInfo = ReadText(reader);
                break;
            default:
                return false;
        }

        return true;
    }
}
