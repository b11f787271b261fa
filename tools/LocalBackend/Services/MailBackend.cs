using LocalBackend.Hosting;
using LocalBackend.Storage;
using MessagePack;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;

namespace LocalBackend.Services;

/// <summary>A mail as the backend reads and answers it; the time in milliseconds since 1970.</summary>
[MessagePackObject]
public sealed class MailRecord
{
    [Key("entryId")]
    public string? EntryId { get; set; }

    [Key("mailboxId")]
    public string? MailboxId { get; set; }

    [Key("kind")]
    public string? Kind { get; set; }

    [Key("time")]
    public long? Time { get; set; }

    [Key("payload")]
    public byte[]? Payload { get; set; }
}

[MessagePackObject]
public sealed class MailPackRecord
{
    [Key("name")]
    public string? Name { get; set; }

    [Key("entries")]
    public List<MailRecord>? Entries { get; set; }
}

/// <summary>
/// The game-API service "mail", in the store's table "mail". Both routes need a valid API token (401 without).
/// POST "/add" puts a mail {"mailboxId", "kind", "payload"} into any player's mailbox with a new id, the server's
/// time and its sender, and answers no data; a missing or over-long id or kind, a payload that is not bytes or is
/// over <see cref="MaxPayloadBytes"/>, a full mailbox (<see cref="MaxUnread"/> unread mails) or one holding
/// <see cref="MaxUnreadFromOneSender"/> unread mails from the same sender is refused with 400, so one sender's
/// flood never closes a mailbox to the others. GET "/pop" answers {"name", "entries"}:
/// the caller's own unread mails, oldest first, at most <see cref="MaxPop"/>, each popped exactly once.
/// </summary>
public sealed class MailBackend : IBackendService
{
    public const int MaxNameLength = 128;
    public const int MaxPayloadBytes = 16 * 1024;
    public const int MaxPop = 100;
    public const int MaxUnread = 1000;
    public const int MaxUnreadFromOneSender = 100;

    private BackendRoutes? routes;

    public void Map(BackendRoutes routes)
    {
        ArgumentNullException.ThrowIfNull(routes);
        this.routes = routes;
        routes.Store.Define(
            "CREATE TABLE IF NOT EXISTS mail (seq INTEGER PRIMARY KEY AUTOINCREMENT, entry_id TEXT NOT NULL UNIQUE, mailbox_id TEXT NOT NULL, kind TEXT NOT NULL, time_ms INTEGER NOT NULL, payload BLOB NOT NULL, popped INTEGER NOT NULL DEFAULT 0, sender TEXT NOT NULL DEFAULT ''); "
            + "CREATE INDEX IF NOT EXISTS mail_unread ON mail (mailbox_id, popped, seq)");
        AddSenderColumn(routes.Store);
        var api = routes.Api("mail").RequireToken();
        api.MapPost("/add", AddAsync);
        api.MapGet("/pop", PopAsync);
    }

    // A database made before mails kept their sender gets the column; its older mails have no sender.
    private static void AddSenderColumn(BackendStore store) => store.Run(static connection =>
    {
        using var probe = connection.CreateCommand();
        probe.CommandText = "SELECT count(*) FROM pragma_table_info('mail') WHERE name = 'sender'";
        if ((long)probe.ExecuteScalar()! > 0)
        {
            return 0;
        }

        using var alter = connection.CreateCommand();
        alter.CommandText = "ALTER TABLE mail ADD COLUMN sender TEXT NOT NULL DEFAULT ''";
        return alter.ExecuteNonQuery();
    });

    private Task AddAsync(HttpContext context)
    {
        var sender = Caller.Of(context);
        if ((Wire.Problem(context, out MailRecord mail) ?? Rule.Text("mailboxId", mail.MailboxId, MaxNameLength) ?? Rule.Text("kind", mail.Kind, MaxNameLength)
            ?? Rule.Binary(context, "payload") ?? Rule.Bytes("payload", mail.Payload, MaxPayloadBytes, required: true)) is { } problem)
        {
            return Wire.Invalid(context, problem);
        }

        var now = new DateTimeOffset(routes!.Clock.UtcNow).ToUnixTimeMilliseconds();
        var refusal = routes.Store.Run(connection =>
        {
            using var unread = connection.CreateCommand();
            unread.CommandText = "SELECT count(*), coalesce(sum(sender = $sender), 0) FROM mail WHERE mailbox_id = $box AND popped = 0";
            unread.Parameters.AddWithValue("$box", mail.MailboxId);
            unread.Parameters.AddWithValue("$sender", sender);
            using (var counts = unread.ExecuteReader())
            {
                counts.Read();
                if (counts.GetInt64(0) >= MaxUnread)
                {
                    return "The mailbox is full";
                }

                if (counts.GetInt64(1) >= MaxUnreadFromOneSender)
                {
                    return "The mailbox holds " + MaxUnreadFromOneSender + " unread mails from this sender";
                }
            }

            using var insert = connection.CreateCommand();
            insert.CommandText = "INSERT INTO mail (entry_id, mailbox_id, kind, time_ms, payload, sender) VALUES ($id, $box, $kind, $time, $payload, $sender)";
            insert.Parameters.AddWithValue("$sender", sender);
            insert.Parameters.AddWithValue("$id", Guid.NewGuid().ToString("N"));
            insert.Parameters.AddWithValue("$box", mail.MailboxId);
            insert.Parameters.AddWithValue("$kind", mail.Kind);
            insert.Parameters.AddWithValue("$time", now);
            insert.Parameters.AddWithValue("$payload", mail.Payload);
            insert.ExecuteNonQuery();
            return null;
        });
        return refusal is null ? Wire.EnvelopeRaw(context, [MessagePackCode.Nil]) : Wire.Error(context, 400, refusal);
    }

    private Task PopAsync(HttpContext context)
    {
        var caller = Caller.Of(context);
        var mails = routes!.Store.Run(connection =>
        {
            using var transaction = connection.BeginTransaction();
            var found = new List<MailRecord>();
            long last = 0;
            using (var select = connection.CreateCommand())
            {
                select.Transaction = transaction;
                select.CommandText = "SELECT seq, entry_id, kind, time_ms, payload FROM mail WHERE mailbox_id = $box AND popped = 0 ORDER BY seq LIMIT $limit";
                select.Parameters.AddWithValue("$box", caller);
                select.Parameters.AddWithValue("$limit", MaxPop);
                using var reader = select.ExecuteReader();
                while (reader.Read())
                {
                    last = reader.GetInt64(0);
                    found.Add(new MailRecord { EntryId = reader.GetString(1), MailboxId = caller, Kind = reader.GetString(2), Time = reader.GetInt64(3), Payload = (byte[])reader[4] });
                }
            }

            MarkPopped(connection, transaction, caller, last);
            transaction.Commit();
            return found;
        });
        return Wire.Envelope(context, new MailPackRecord { Name = caller, Entries = mails });
    }

    private static void MarkPopped(SqliteConnection connection, SqliteTransaction transaction, string mailbox, long upTo)
    {
        using var update = connection.CreateCommand();
        update.Transaction = transaction;
        update.CommandText = "UPDATE mail SET popped = 1 WHERE mailbox_id = $box AND popped = 0 AND seq <= $last";
        update.Parameters.AddWithValue("$box", mailbox);
        update.Parameters.AddWithValue("$last", upTo);
        update.ExecuteNonQuery();
    }
}
