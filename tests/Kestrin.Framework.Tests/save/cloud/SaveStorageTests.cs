/*
 * Calls the storage component's push, metadata and content operations against a local backend and
 * checks both the answer and what the store holds afterwards. Login sets the profile and token
 * that later calls use; Push and Read run an operation's routine to its end and return the filled
 * result. Saves are therefore seeded by logging in as their owner and pushing, before the token or
 * the online switch is changed for the call under test. Text reduces a result to a code and a
 * string, so that different operations fit one table.
 */
using System.Collections;
using Framework.CloudSave;
using LocalBackend.Services;
using LocalBackend.Testing;
using MessagePack;
using Online;

namespace Kestrin.Framework.Tests.Save.Cloud;

/// <summary>The three save functions through the local backend: each acts on the caller's verified profile only.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class SaveStorageTests : IDisposable
{
    private readonly OnlineWorld world = new();
    private readonly SaveStorage storage;

    public SaveStorageTests()
    {
        storage = world.OnlineObject.AddComponent<SaveStorage>();
        world.Host.Step();
        world.Host.Log.Expect("Request Error");
    }

    public void Dispose() => world.Dispose();

    // Operation, token sent ("valid", "none", "wrong", "expired"), expected code, expected answer as text.
    public static TheoryData<string, string, long, string?> Exchanges => new()
    {
        { "write", "valid", 200, "Progress: 7, Level: 3 save" },
        { "write", "none", 401, null },
        { "write", "wrong", 401, null },
        { "write", "expired", 401, null },
        { "write without files", "valid", 400, null },
        { "write named ../other", "valid", 400, null },
        { "metadata", "valid", 200, "Progress: 5, Level: 2" },
        { "metadata", "none", 401, null },
        { "metadata", "wrong", 401, null },
        { "metadata of a new profile", "valid", 200, "Progress: 0, Level: 0" },
        { "content", "valid", 200, "UserData.dat=AQI=" },
        { "content", "none", 401, null },
        { "content of a new profile", "valid", 200, "no data" },
    };

    [Theory]
    [MemberData(nameof(Exchanges))]
    public void RequestsAreAnsweredOrRefusedForTheCallersOwnProfile(string operation, string token, long code, string? answer)
    {
        // p1 holds a save; p2 holds another one, which p1's token must never reach.
        Login("p2");
        // Goes through the same storage as the tested call, so p2 has to be logged in for it; the
        // login is then replaced by the row's own profile.
        Push(new SavePack { Metadata = new() { Progress = 99 }, Content = Files(("UserData.dat", [9])) });
        var profile = operation.EndsWith("of a new profile", StringComparison.Ordinal) ? "p3" : "p1";
        Login(profile);
        if (profile == "p1")
        {
            Push(new SavePack { Metadata = new() { Progress = 5, ProfileLevel = 2 }, Content = Files(("UserData.dat", [1, 2])) });
        }

        // Swapped only after the seeding pushes, which need a valid token. "wrong" is a token
        // properly issued to p2 while the profile stays p1, so a refusal shows that the two are
        // matched.
        world.Core.AuthToken = token switch
        {
            "none" => null,
            "wrong" => world.Backend.Tokens.Issue("p2").Token,
            "expired" => ExpiredToken(profile),
            _ => world.Core.AuthToken,
        };

        // Each arm makes the call and describes a successful result as text; the bytes 1 and 2
        // become "UserData.dat=AQI=". The last arm serves both metadata operations.
        var got = operation switch
        {
            "write" => Text(Push(new SavePack { Metadata = new() { Progress = 7, ProfileLevel = 3 }, Content = Files(("UserData.dat", [7])) }), p => p.Metadata + " " + p.Filename),
            "write without files" => Text(Push(new SavePack { Metadata = new() { Progress = 7 } }), p => p.Filename!),
            "write named ../other" => Text(Push(new SavePack { Metadata = new() { Progress = 7 }, Content = Files(("UserData.dat", [7])), Filename = "../other" }), p => p.Filename!),
            "content" or "content of a new profile" => Text(Read<SaveContent>(storage.FetchSave), c => c.Data?.Files is { } files ? string.Join(',', files.Select(f => f.Key + "=" + Convert.ToBase64String(f.Value))) : "no data"),
            _ => Text(Read<SaveMetadata>(storage.FetchMetadata), m => m.Data!.ToString()),
        };

        Assert.Equal((code, answer), got);
        var kept = CloudSaveFunctions.Stored(world.Backend.Store, "p1");
        // Only an accepted write moves p1 from 5 to 7. In the rows for p3, p1 never pushed a save,
        // and the fallback of 5 covers that.
        Assert.Equal(operation == "write" && code == 200 ? 7 : 5, kept?.Metadata?.Progress ?? 5);
        Assert.Equal(99, CloudSaveFunctions.Stored(world.Backend.Store, "p2")!.Metadata!.Progress);
    }

    [Fact]
    public void ReadsWithAnotherIdentitysCredentialsReachThatIdentitysSave()
    {
        Login("p2");
        Push(new SavePack { Metadata = new() { Progress = 60 }, Content = Files(("UserData.dat", [6])) });
        var other = new AuthInfo { ProfileId = "p2", ApiToken = world.Core.AuthToken };
        Login("p1");

        // Read passes null for the credentials; the lambda drops it and gives p2's instead, while
        // p1 stays logged in. An answer of 60 can then only come from the credentials passed.
        var metadata = Read<SaveMetadata>((r, _) => storage.FetchMetadata(r, other));
        var content = Read<SaveContent>((r, _) => storage.FetchSave(r, other));

        Assert.Equal(60, metadata.Data!.Data!.Progress);
        Assert.Equal([6], content.Data!.Data!.Files!["UserData.dat"]);
        // The latest content request: its body names no profile, so the identity travels in the
        // header alone.
        var sent = world.Backend.Requests.To("/prod-save-content")[^1];
        Assert.Equal("{\"metadata\":null,\"content\":null,\"filename\":\"save\"}", MessagePackSerializer.ConvertToJson(sent.Body));
        Assert.Equal("p2", sent.Header("X-VX-ProfileId"));
    }

    [Fact]
    public void NothingIsSentWhileOnlineIsOff()
    {
        Login("p1");
        OnlineCore.OnlineEnabled = false;

        var pushed = Push(new SavePack { Metadata = new() { Progress = 7 }, Content = Files(("UserData.dat", [7])) });
        var read = Read<SaveMetadata>(storage.FetchMetadata);

        Assert.Equal((OperationCodes.UnavailableWithQuery, OperationCodes.UnavailableWithQuery), (pushed.Code, read.Code));
        // Login takes its token directly from the backend object and not by a request, so an empty
        // list means that neither call left the game.
        Assert.Empty(world.Backend.Requests.Entries);
    }

    private static SaveContent Files(params (string Name, byte[] Bytes)[] files) =>
        new() { Files = files.ToDictionary(f => f.Name, f => f.Bytes, StringComparer.Ordinal) };

    /// <summary>
    /// A failed result gives null without calling the description, which would otherwise read data
    /// that a refusal may not carry.
    /// </summary>
    private static (long, string?) Text<T>(OperationResult<T> result, Func<T, string> describe) =>
        (result.Code, result.Successful ? describe(result.Data!) : null);

    private void Login(string profile)
    {
        world.Core.ProfileId = profile;
        world.Core.AuthToken = world.Backend.Tokens.Issue(profile).Token;
    }

    /// <summary>
    /// The token is issued first and the backend's clock then moved one minute past its lifetime,
    /// so it was valid once and is refused for its age.
    /// </summary>
    private string ExpiredToken(string profile)
    {
        var token = world.Backend.Tokens.Issue(profile).Token;
        world.Backend.Clock.Advance(world.Backend.Tokens.Lifetime + TimeSpan.FromMinutes(1));
        return token;
    }

    /// <summary>
    /// Returns only when the routine has ended, so the caller can read the result at once.
    /// </summary>
    private OperationResult<SavePack> Push(SavePack pack)
    {
        var result = new OperationResult<SavePack>();
        world.Run(storage.PushSave(pack, result));
        return result;
    }

    private OperationResult<ServiceResponse<T>> Read<T>(Func<OperationResult<ServiceResponse<T>>, AuthInfo?, IEnumerator> call)
    {
        var result = new OperationResult<ServiceResponse<T>>();
        world.Run(call(result, null));
        return result;
    }
}
