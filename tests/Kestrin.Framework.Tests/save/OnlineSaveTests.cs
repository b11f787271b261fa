using Framework;
using Framework.SaveManagement;
using Newtonsoft.Json.Linq;

namespace Kestrin.Framework.Tests.Save;

/// <summary>The pending-change queue of whole-storage uploads and the support lines of save-recovery fields.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class OnlineSaveTests : SaveFixture
{
    private readonly LocalStorage first = new FileStorage<TestProfile>("First", "First.dat");
    private readonly LocalStorage second = new FileStorage<TestProfile>("Second", "Second.dat");

    [Fact]
    public void TheQueueKeepsOneChangePerStorageTheLatestInItsFirstPlace()
    {
        var queue = new S3ChangesPendingQueue();
        Enqueue(queue, first, 1f, SaveOperationType.ItemAdded);
        Enqueue(queue, second, 1f, SaveOperationType.ItemAdded);
        Enqueue(queue, first, 3f, SaveOperationType.ItemUpdated);
        Enqueue(queue, first, 2f, SaveOperationType.ItemDeleted);

        Assert.Equal(2, queue.Count);
        var change = queue.Dequeue();
        Assert.Same(first, change.Storage);
        Assert.Equal(SaveOperationType.ItemUpdated, change.Operation);
        Assert.Equal(3f, change.FrameTime, 3);

        Enqueue(queue, first, 4f, SaveOperationType.ItemAdded);
        Assert.Same(second, queue.Dequeue().Storage);
        Assert.Same(first, queue.Dequeue().Storage);
        Assert.Equal("Failed to dequeue an empty queue", Assert.Throws<InvalidOperationException>(() => queue.Dequeue()).Message);
    }

    [Fact]
    public void ClearingGivesEveryEntryBackToThePool()
    {
        var queue = new S3ChangesPendingQueue();
        var storages = Enumerable.Range(0, 8).Select(i => (LocalStorage)new FileStorage<TestProfile>("S" + i, "S" + i + ".dat")).ToList();
        foreach (var storage in storages.Take(5))
        {
            Enqueue(queue, storage, 1f, SaveOperationType.ItemAdded);
        }

        queue.Clear();
        Assert.Equal(0, queue.Count);
        foreach (var storage in storages)
        {
            Enqueue(queue, storage, 1f, SaveOperationType.ItemAdded);
        }

        Assert.Equal(8, queue.Count);
        Assert.Equal(8, queue.PooledEntries);
    }

    [Theory]
    [InlineData("UserData.profile.coins", "Coins", "{\"profile\":{\"coins\":1200}}", "Coins 1200")]
    [InlineData("UserData.profile.ratio", "Ratio", "{\"profile\":{\"ratio\":0.5}}", "Ratio 0.50")]
    [InlineData("UserData.profile.nickname", "Name", "{\"profile\":{\"nickname\":null}}", "Name")]
    [InlineData("Other.profile.coins", "Coins", "{\"profile\":{\"coins\":1200}}", null)]
    public void ARecoveryFieldGivesItsLabelAndValueOrNothingWhenItsFileIsAbsent(string path, string prefix, string json, string? line)
    {
        var recovery = new SaveRecovery();
        recovery.Initialize([new SaveRecoveryFormatParameter { Path = path, Prefix = prefix, Format = prefix == "Ratio" ? "0.00" : null }]);

        var lines = recovery.GetFields(new Dictionary<string, object?> { ["UserData"] = JToken.Parse(json) });

        Assert.Equal(line is null ? [] : [line], lines);
    }

    [Fact]
    public void AMissingRecoveryFieldRaisesAndTheRequiredFilesAreListedOnce()
    {
        var recovery = new SaveRecovery();
        recovery.Initialize(
        [
            new SaveRecoveryFormatParameter { Path = "UserData.profile.gems", Prefix = "Gems" },
            new SaveRecoveryFormatParameter { Path = "UserData.profile.coins", Prefix = "Coins" },
        ]);

        var error = Assert.Throws<KeyNotFoundException>(() => recovery.GetFields(new Dictionary<string, object?> { ["UserData"] = JToken.Parse("{\"profile\":{\"coins\":1}}") }));

        Assert.Contains("profile.gems", error.Message, StringComparison.Ordinal);
        Assert.Equal(["UserData.dat"], recovery.RequiredFiles);
    }

    private void Enqueue(S3ChangesPendingQueue queue, LocalStorage storage, float time, SaveOperationType operation)
    {
        Host.StepSeconds(time - Helm.Time.time);
        queue.Enqueue(new SaveChangesInfo(operation, storage, null, true));
    }
}
