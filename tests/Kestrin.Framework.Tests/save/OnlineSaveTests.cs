/*
 * Exercises the online save code with no server behind it: recovery data is parsed from literal
 * JSON, and a recording class takes the place of a support service. The queue tests go through the
 * Enqueue helper, which first moves the fixture's clock, since a queued change takes its time from
 * there. The support tests work on the static SaveManager.Instance, once with no provider set and
 * once with the recorder, and compare the resulting text in call order.
 */
using Framework;
using Framework.SaveManagement;
using Newtonsoft.Json.Linq;

namespace Kestrin.Framework.Tests.Save;

/// <summary>
/// The pending-change queue of whole-storage uploads, the online storage factory, the remote-table declarations,
/// the support forwarding of the save manager and the support lines of save-recovery fields.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class OnlineSaveTests : SaveFixture
{
    /// <summary>
    /// The test framework builds a new instance of the class for each test, so these two storages
    /// start unused every time. The queue tells changes apart by storage, and the assertions
    /// compare by reference.
    /// </summary>
    private readonly LocalStorage first = new FileStorage<TestProfile>("First", "First.dat");
    private readonly LocalStorage second = new FileStorage<TestProfile>("Second", "Second.dat");

    [Fact]
    public void TheQueueKeepsOneChangePerStorageTheLatestInItsFirstPlace()
    {
        var queue = new S3ChangesPendingQueue();
        Enqueue(queue, first, 1f, SaveOperationType.ItemAdded);
        Enqueue(queue, second, 1f, SaveOperationType.ItemAdded);
        Enqueue(queue, first, 3f, SaveOperationType.ItemUpdated);
        // Queued last but stamped 2, earlier than the 3 already held, so it is dropped: the latest
        // change is judged by frame time and not by the order of the calls.
        Enqueue(queue, first, 2f, SaveOperationType.ItemDeleted);

        Assert.Equal(2, queue.Count);
        // The first storage still leaves ahead of the second, although its kept change is stamped
        // 3 and the other 1; replacing a change does not move it to the back.
        var change = queue.Dequeue();
        Assert.Same(first, change.Storage);
        Assert.Equal(SaveOperationType.ItemUpdated, change.Operation);
        // Compared to three decimals, because the clock is reached by adding float steps.
        Assert.Equal(3f, change.FrameTime, 3);

        // Its entry left with the dequeue above, so this storage now joins at the back, behind the
        // second one.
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
        // The five entries given back by Clear are used again and three more are made, 5 + 3 = 8.
        // Had Clear lost them, eight new ones would have been needed on top of the five. The
        // figure includes entries in use, as all eight are queued at this point.
        Assert.Equal(8, queue.PooledEntries);
    }

    /// <summary>
    /// The first part of a path picks the file from the dictionary and the rest is followed inside
    /// its JSON. So 0.5 with format 0.00 gives "Ratio 0.50", a null value leaves the label alone,
    /// and "Other", which is not in the dictionary, gives no line.
    /// </summary>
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

        // A null expectation means an empty result, not a list holding a null or blank line.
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

        // The file is present here and only the field is missing, which raises; a file that is
        // absent as a whole is passed over quietly, as the "Other" case above shows.
        var error = Assert.Throws<KeyNotFoundException>(() => recovery.GetFields(new Dictionary<string, object?> { ["UserData"] = JToken.Parse("{\"profile\":{\"coins\":1}}") }));

        Assert.Contains("profile.gems", error.Message, StringComparison.Ordinal);
        // Both paths begin with UserData, so the name with .dat added appears once.
        Assert.Equal(["UserData.dat"], recovery.RequiredFiles);
    }

    [Fact]
    public void NoProviderMakesNoStorageAndAProviderWithoutAStorageClassIsAnError()
    {
        Assert.Null(OnlineStorageFactory.CreateProvider(OnlineStorageProvider.None));
        foreach (var provider in new[] { OnlineStorageProvider.Parse, OnlineStorageProvider.S3, OnlineStorageProvider.GCloud })
        {
            var error = Assert.Throws<ArgumentException>(() => OnlineStorageFactory.CreateProvider(provider));
            Assert.Equal("Failed to find a storage for online provider " + provider, error.Message);
        }
    }

    [Fact]
    public void TheRemoteTableOfAClassIsReadOnceWithItsNamedPropertiesAndADependentOneIsNotSaved()
    {
        var info = GCloudSaveInfo.GetSaveInfosForObject(typeof(RemoteRecord));

        // The same reference on a second request shows that the description is kept per class and
        // not built again.
        Assert.Same(info, GCloudSaveInfo.GetSaveInfosForObject(typeof(RemoteRecord)));
        Assert.Equal("records", info.DBInfo?.ResourceName);
        // RemoteRecord declares only Level, so the id entry comes from its base class. The pairs
        // are sorted first, which keeps the check independent of the order in which the fields are
        // found.
        Assert.Equal(["id:ObjectId", "level:Level"], info.FieldInfos.Select(f => f.Key.Name + ":" + f.Value).Order());
        Assert.True(GCloudSaveInfo.CanSave(typeof(RemoteRecord)));
        // Naming a table is not enough to be saved: this class has a resource name too, but is
        // declared Dependent.
        Assert.False(GCloudSaveInfo.CanSave(typeof(DependentRecord)));
        Assert.False(GCloudSaveInfo.CanSave(typeof(TestProfile)));
        Assert.Throws<ArgumentNullException>(() => new GCloudDBFieldNameAttribute(string.Empty));
    }

    [Fact]
    public void WithoutASupportProviderEverySupportRequestAnswersEmptyAtOnce()
    {
        // The answers are compared straight after the calls with no waiting, so each callback must
        // run before its request returns. File requests answer null and yes-or-no requests answer
        // false.
        var answers = new List<string>();
        var manager = SaveManager.Instance;
        manager.ListFiles("u", files => answers.Add("list " + (files is null)));
        manager.GetUserSave("u", files => answers.Add("save " + (files is null)), "bucket");
        manager.GetUserFile("u", "UserData.dat", files => answers.Add("file " + (files is null)));
        manager.GetUserFile("u", ["UserData.dat"], files => answers.Add("files " + (files is null)));
        manager.HasOnlineSave("u", has => answers.Add("has " + has));
        manager.HasSupportSaveAsync("u", has => answers.Add("support " + has));
        manager.GetSupportSaveAsync("u", files => answers.Add("get " + (files is null)));
        manager.DeleteSupportSaveAsync("u", () => answers.Add("deleted"));
        // Requests without a callback must pass without an exception; they add nothing, so eight
        // answers are expected from eleven calls.
        manager.ListFiles("u", null);
        manager.HasOnlineSave("u", null);
        manager.DeleteSupportSaveAsync("u", null);

        Assert.Equal(["list True", "save True", "file True", "files True", "has False", "support False", "get True", "deleted"], answers);
    }

    [Fact]
    public void ASupportProviderReceivesEveryRequestAndTheFileRequestsWithoutABucket()
    {
        var provider = new RecordingSupport();
        var manager = SaveManager.Instance;
        manager.OnlineSupport = provider;

        manager.ListFiles("u", null);
        manager.GetUserSave("u", null, "bucket");
        // No bucket is given here, and the "-" expected below shows that the provider is handed
        // null; GetUserSave passes its bucket on unchanged.
        manager.GetUserFile("u", "UserData.dat", null);
        manager.GetUserFile("u", ["A.dat", "B.dat"], null);
        manager.HasOnlineSave("u", null);
        manager.HasSupportSaveAsync("u", null);
        manager.GetSupportSaveAsync("u", null);
        manager.DeleteSupportSaveAsync("u", null);

        Assert.Equal(
            ["ListFiles u", "GetUserSave u bucket", "GetUserFile u UserData.dat -", "GetUserFile u A.dat,B.dat -", "HasOnlineSave u", "HasSupportSaveAsync u", "GetSupportSaveAsync u", "DeleteSupportSaveAsync u"],
            provider.Calls);
    }

    private void Enqueue(S3ChangesPendingQueue queue, LocalStorage storage, float time, SaveOperationType operation)
    {
        // The time is absolute, so the clock moves by the difference: from 1 to 3 it steps 2
        // seconds, and from 3 to 2 it steps back by 1. This must come before the change is made,
        // as no time is passed to it.
        Host.StepSeconds(time - Helm.Time.time);
        queue.Enqueue(new SaveChangesInfo(operation, storage, null, true));
    }

    [GCloudDB(ResourceName = "records")]
    private sealed class RemoteRecord : SaveObject
    {
        [GCloudDBFieldName("level")]
        public int Level { get; set; }
    }

    [GCloudDB(ResourceName = "parts", Dependent = true)]
    private sealed class DependentRecord : SaveObject
    {
    }

    /// <summary>
    /// Writes each request down as text and never calls the callback, so it suits tests of
    /// forwarding but not tests that wait for an answer.
    /// </summary>
    private sealed class RecordingSupport : IOnlineSupportProvider
    {
        public List<string> Calls { get; } = [];

        public void ListFiles(string userId, RequestFilesCallback? callback) => Calls.Add("ListFiles " + userId);

        public void GetUserSave(string userId, RequestFilesCallback? callback, string? bucket) => Calls.Add("GetUserSave " + userId + " " + bucket);

        /// <summary>
        /// A null bucket is written as "-" so that its absence shows in the compared text.
        /// </summary>
        public void GetUserFile(string userId, string file, RequestFilesCallback? callback, string? bucket) => Calls.Add("GetUserFile " + userId + " " + file + " " + (bucket ?? "-"));

        public void GetUserFile(string userId, IEnumerable<string> files, RequestFilesCallback? callback, string? bucket) => Calls.Add("GetUserFile " + userId + " " + string.Join(',', files) + " " + (bucket ?? "-"));

        public void HasOnlineSave(string userId, Action<bool>? handler) => Calls.Add("HasOnlineSave " + userId);

        public void HasSupportSaveAsync(string userId, Action<bool>? handler) => Calls.Add("HasSupportSaveAsync " + userId);

        public void GetSupportSaveAsync(string userId, RequestFilesCallback? callback) => Calls.Add("GetSupportSaveAsync " + userId);

        public void DeleteSupportSaveAsync(string userId, Action? handler) => Calls.Add("DeleteSupportSaveAsync " + userId);
    }
}
