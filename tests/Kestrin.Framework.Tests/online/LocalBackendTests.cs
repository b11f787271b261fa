/*
 * Exercises the local backend from the outside: its store file, its listening address and
 * certificate, and its handling of an older mail table. Tests that need a file take a path in a
 * TempFolder and close the first BackendStore before anything else opens that path. The server
 * tests start a LocalBackendServer of their own, and the mail test talks to it through
 * BackendClient.
 */
using LocalBackend.Hosting;
using LocalBackend.Services;
using LocalBackend.Storage;
using LocalBackend.Testing;
using MessagePack;

namespace Kestrin.Framework.Tests.online;

public sealed class LocalBackendTests
{
    [Fact]
    public void AStoreFileKeepsItsValuesAcrossRestartsAndTakesHostileKeysAsPlainText()
    {
        using var folder = new TempFolder();
        var path = folder.PathOf("backend.db");
        // The quote would end a string literal if the key were spliced into SQL; here it has to be
        // stored, listed, and deleted like any other key.
        const string Hostile = "x'); DROP TABLE entries; --";
        using (var store = new BackendStore(path))
        {
            store.PutText("scope", "b", "2");
            store.PutText("scope", Hostile, "1");
            store.PutText("other", "a", "3");
            store.PutText("scope", "b", "4");
        }

        // The first store is already disposed, so these reads can only be served from the file.
        using var reopened = new BackendStore(path);
        // "b" was written twice but is listed once, and the key of the "other" scope does not
        // appear.
        Assert.Equal(["b", Hostile], reopened.Keys("scope"));
        Assert.Equal("4", reopened.GetText("scope", "b"));
        Assert.True(reopened.Delete("scope", Hostile));
        Assert.Null(reopened.Get("scope", Hostile));
        Assert.Equal("3", reopened.GetText("other", "a"));
    }

    [Fact]
    public async Task TheServerListensOnLoopbackOnlyWithItsOwnCertificate()
    {
        await using var server = await LocalBackendServer.StartAsync(new LocalBackendOptions { Services = [new CoreFunctions()] });

        Assert.StartsWith("https://127.0.0.1:", server.Url, StringComparison.Ordinal);
        Assert.NotEqual(0, server.Port);
        // 64 characters is the length of a SHA-256 hash written in hexadecimal.
        Assert.Equal(64, server.Thumbprint.Length);
        var names = server.Certificate.Extensions.OfType<System.Security.Cryptography.X509Certificates.X509SubjectAlternativeNameExtension>().Single();
        // Single also fails if the certificate names a second address besides loopback.
        Assert.Equal(System.Net.IPAddress.Loopback, names.EnumerateIPAddresses().Single());
    }

    /// <summary>A database file kept from before mails had a sender still serves its mail, old and new.</summary>
    [Fact]
    public async Task AMailTableWithoutSendersIsKeptAndServed()
    {
        using var folder = new TempFolder();
        var path = folder.PathOf("backend.db");
        using (var store = new BackendStore(path))
        {
            // This table has no sender column and already holds one mail for p1. It must exist
            // before the server starts on the same path, or the server would begin with an empty
            // file.
            store.Define(
                "CREATE TABLE mail (seq INTEGER PRIMARY KEY AUTOINCREMENT, entry_id TEXT NOT NULL UNIQUE, mailbox_id TEXT NOT NULL, kind TEXT NOT NULL, time_ms INTEGER NOT NULL, payload BLOB NOT NULL, popped INTEGER NOT NULL DEFAULT 0); "
                + "INSERT INTO mail (entry_id, mailbox_id, kind, time_ms, payload) VALUES ('old', 'p1', 'gift', 0, x'01')");
        }

        await using var server = await LocalBackendServer.StartAsync(new LocalBackendOptions { DatabasePath = path });
        using var client = new BackendClient(server);

        // The last argument is the caller: p2 sends to p1, and p1 then pops.
        Assert.Equal(200, await client.PostAsync("/api/mail/add", new Dictionary<string, object?> { ["mailboxId"] = "p1", ["kind"] = "note", ["payload"] = new byte[] { 2 } }, "p2"));
        var (status, answer) = await client.SendAsync(HttpMethod.Get, "/api/mail/pop", null, "p1");

        Assert.Equal(200, status);
        // One answer must carry both mails, with the old row ahead of the new one.
        Assert.Matches("\"entries\":\\[\\{\"entryId\":\"old\",.*\"kind\":\"note\"", MessagePackSerializer.ConvertToJson(answer));
    }
}
