using System.Collections;
using System.Text;
using Framework;
using Framework.CloudSave;
using Framework.Helpers;
using Framework.SaveManagement;
using LocalBackend.Faults;
using LocalBackend.Testing;

namespace Kestrin.Framework.Tests.Save.Cloud;

/// <summary>
/// An error thrown inside a step the upload or the fetch waits on ends that attempt, leaves nothing waiting on it,
/// and the next attempt goes through.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class CloudThrowTests : IDisposable
{
    private const string ThrownText = "thrown while waiting";
    private readonly CloudWorld world = new();
    private readonly CloudSaveFetchOnline fetch;

    public CloudThrowTests()
    {
        fetch = new CloudSaveFetchOnline { userChoiceRoutine = Accept };
        CloudSaveService.fetcherAdapter = fetch;
        world.Log.Expect(ThrownText);
        world.Log.Expect("cannot be decoded");
        world.Log.Expect("something went wrong during the fetch save process");
        world.Log.Expect("failed and stays unfinished");
    }

    public void Dispose() => world.Dispose();

    // Where the error is thrown: the game's save reader, or the decoding of the answer of one save function.
    public static TheoryData<string, string> ThrowPoints => new()
    {
        { "upload", "save reader" },
        { "upload", "save-write" },
        { "upload", "save-metadata" },
        { "fetch", "save-metadata" },
        { "fetch", "save-content" },
    };

    [Theory]
    [MemberData(nameof(ThrowPoints))]
    public void AThrowEndsTheAttemptAndTheNextOneGoesThrough(string attempt, string point)
    {
        if (attempt == "upload")
        {
            world.Login("p1");
            ThrowAt(point);
            world.WriteSave(5);
            world.StepUntil(() => !world.Upload.UploadScheduled);
            Assert.False(world.Upload.UploadInProgress);
            Assert.Equal(-1, world.StoredProgress("p1"));

            world.WriteSave(6);
            world.StepUntil(() => world.StoredProgress("p1") == 6 && !world.Upload.UploadScheduled);
        }
        else
        {
            world.LoginAs(world.NewIdentity());
            var linked = world.NewIdentity();
            world.StoreOnline(linked.ProfileId!, 60, new() { ["UserData.dat"] = Gzip("[{\"coins\":60}]"), ["Account.dat"] = Gzip("[{\"token\":\"linked\"}]") });
            CloudSaveService.linkedSaves = new LinkedIdentitySaves(world.Identity, world.Storage, ("network", linked));
            world.WriteSave(10);
            world.StepUntil(() => !world.Upload.UploadScheduled);
            ThrowAt(point);

            Assert.Null(RunFetch());
            Assert.Equal(60, RunFetch()?.OfType<TestProfile>().Single().coins);
        }

        Assert.Single(world.Log.Errors, l => l.Contains(ThrownText, StringComparison.Ordinal));
    }

    /// <summary>Makes the next read of the save files, or the decoding of the next answer of <paramref name="point"/>, throw once.</summary>
    private void ThrowAt(string point)
    {
        if (point == "save reader")
        {
            var reader = world.Upload.saveDataReader!;
            world.Upload.saveDataReader = files =>
            {
                world.Upload.saveDataReader = reader;
                return Throwing();
            };
            return;
        }

        // The answer does not decode, and a listener of the log throws when the decoding's error is logged.
        world.Online.Backend.Faults.Enqueue("/prod-" + point, Fault.Garbage([0xc1]));
        Log.LogCallback? thrower = null;
        thrower = (message, _, _) =>
        {
            if (message.Contains("cannot be decoded", StringComparison.Ordinal))
            {
                Log.UnregisterLogCallback(thrower!);
                throw new InvalidOperationException(ThrownText);
            }
        };
        Log.RegisterLogCallback(thrower);
    }

    private static IEnumerator Throwing()
    {
        yield return null;
        throw new InvalidOperationException(ThrownText);
    }

    /// <summary>Runs a fetch as the game does, then waits for a started download to end; what it gives to apply.</summary>
    private List<SaveData>? RunFetch()
    {
        world.Run(CloudSaveService.StartFetch());
        world.StepSeconds(1f);
        return CloudSaveService.GetFetchedSaveData();
    }

    private static IEnumerator Accept(SaveMetadata found)
    {
        yield return null;
        CloudSaveService.OnUserApplyChoice(true);
    }

    private static byte[] Gzip(string text) => CompressionHelper.GZipCompress(Encoding.UTF8.GetBytes(text));
}
