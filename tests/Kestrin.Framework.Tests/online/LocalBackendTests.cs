using LocalBackend.Hosting;
using LocalBackend.Services;
using LocalBackend.Storage;

namespace Kestrin.Framework.Tests.online;

public sealed class LocalBackendTests
{
    [Fact]
    public void AStoreFileKeepsItsValuesAcrossRestartsAndTakesHostileKeysAsPlainText()
    {
        using var folder = new TempFolder();
        var path = folder.PathOf("backend.db");
        const string Hostile = "x'); DROP TABLE entries; --";
        using (var store = new BackendStore(path))
        {
            store.PutText("scope", "b", "2");
            store.PutText("scope", Hostile, "1");
            store.PutText("other", "a", "3");
            store.PutText("scope", "b", "4");
        }

        using var reopened = new BackendStore(path);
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
        Assert.Equal(64, server.Thumbprint.Length);
        var names = server.Certificate.Extensions.OfType<System.Security.Cryptography.X509Certificates.X509SubjectAlternativeNameExtension>().Single();
        Assert.Equal(System.Net.IPAddress.Loopback, names.EnumerateIPAddresses().Single());
    }
}
