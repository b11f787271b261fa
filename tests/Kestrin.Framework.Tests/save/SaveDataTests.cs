/*
 * Follows what saved objects tell their storage when they join, change, nest and leave, then
 * checks the change queues, the dispatcher and the timers on their own. SaveDataTests opens one
 * storage per test, and Drain empties its current queue so that a test can compare the operations
 * and their subjects in order. Two theories replay a list of writes through the plain setter and
 * through the reader's setter, and compare text summaries of both runs. The test classes share one
 * xUnit collection, so they do not run at the same time over static state.
 */
using Framework;
using Framework.SaveManagement;

namespace Kestrin.Framework.Tests.Save;

[Collection(StaticStateCollection.Name)]
public sealed class SaveDataTests : SaveFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test, so a test starts with its own storage. Profiles
    /// join it by the name given here, "UserData", which must match what the tests assign to
    /// Storage.
    /// </summary>
    private readonly FileStorage<TestProfile> storage;

    public SaveDataTests() => storage = OpenStorage<TestProfile>("UserData", "UserData.dat");

    [Fact]
    public void AFreshObjectReportsNothingUntilItJoinsWithOneItemAdded()
    {
        var profile = new TestProfile { coins = 3, nickname = "a" };
        Assert.Empty(Drain());

        // Joining reports the profile as a whole: the values set beforehand, coins and nickname,
        // bring no changes of their own.
        profile.Storage = "UserData";

        Assert.Equal([(SaveOperationType.ItemAdded, (object?)profile)], Drain());
        Assert.Same(profile, Assert.Single(storage.Data));
        Assert.True(storage.IsDirty);
    }

    [Fact]
    public void WritesReportAsTheStoreAnnouncesThem()
    {
        var profile = Attached();

        profile.coins = 1;
        // Writing the same number again still reports an update, so two writes give two changes.
        profile.coins = 1;
        Assert.Equal([(SaveOperationType.ItemUpdated, (object?)profile), (SaveOperationType.ItemUpdated, profile)], Drain());

        profile.nickname = "a";
        Drain();
        // Repeating a text reports one update, with neither a deletion nor an addition.
        profile.nickname = "a";
        Assert.Equal([(SaveOperationType.ItemUpdated, (object?)profile)], Drain());

        // Replacing a text gives five changes in a fixed order: the old text deleted, the profile
        // updated, the new text added, then the profile updated twice.
        profile.nickname = "b";
        Assert.Equal(
            [
                (SaveOperationType.ItemDeleted, (object?)"a"), (SaveOperationType.ItemUpdated, profile),
                (SaveOperationType.ItemAdded, "b"), (SaveOperationType.ItemUpdated, profile), (SaveOperationType.ItemUpdated, profile),
            ],
            Drain());
    }

    [Fact]
    public void NestedObjectsJoinAndLeaveTheirOwnersStorage()
    {
        var profile = Attached();
        profile.items = [];
        var sword = new TestItem { ObjectId = "sword" };

        profile.items.Add(sword);
        Assert.Same(storage, sword.RootStorage);
        // Clears the changes made by joining, so the update found below must come from the write
        // to level.
        Drain();
        sword.level = 2;
        Assert.Contains((SaveOperationType.ItemUpdated, (object?)sword), Drain());

        var shield = new TestItem();
        // Replacing an element by index reports the new one as added before the old one is
        // deleted.
        profile.items[0] = shield;
        var changes = Drain();
        Assert.True(changes.IndexOf((SaveOperationType.ItemAdded, shield)) < changes.IndexOf((SaveOperationType.ItemDeleted, sword)));

        profile.items.Remove(shield);
        Assert.Null(shield.RootStorage);
        // The sword left when its place was taken, the shield when it was removed; both must lose
        // their link, or later writes to them would still reach this storage.
        Assert.Null(sword.RootStorage);
        Assert.Null(sword.Storage);
    }

    [Fact]
    public void AWrappedRecordJoinsItsOwnersStorageOnlyThroughASavedBag()
    {
        var bag = new SaveObjectProxy();
        var profile = new TestProfile();
        // The second wrapper holds a BasicProxy and the third holds nothing, so joining has to get
        // past both without failing.
        profile.SetProperty("records", new List<Wrapped> { new(bag), new(new VelmData.BasicProxy()), new(null) });

        profile.Storage = "UserData";

        Assert.Same(storage, bag.RootStorage);
        Drain();
        // A write straight to the bag must reach the storage, which shows that the link made
        // through the wrapper works and is not merely set.
        bag.SetProperty("Length", 5);
        Assert.Contains((SaveOperationType.ItemUpdated, (object?)bag), Drain());
    }

    [Fact]
    public void LeavingTheStorageRemovesTheObjectAndSettingTheSameNameDoesNothing()
    {
        var profile = Attached();

        // Assigning the name the profile already has must not leave and join again, which would
        // queue a deletion and an addition.
        profile.Storage = "UserData";
        Assert.Empty(Drain());

        profile.Storage = "";
        Assert.Equal([(SaveOperationType.ItemDeleted, (object?)profile)], Drain());
        Assert.Empty(storage.Data);
        Assert.Null(profile.Storage);
        Assert.Null(profile.RootStorage);

        // Once outside, the profile can still be written, but nothing is queued for the storage it
        // left.
        profile.coins = 4;
        Assert.Empty(Drain());
    }

    [Fact]
    public void TypedReadsNeitherConvertNorGuess()
    {
        var profile = new TestProfile();
        Assert.Equal(0, profile.GetProperty<int>("missing"));

        profile.SetProperty("big", 5L);
        // The value is kept as a boxed long, and unboxing it as int fails even though 5 would fit;
        // a key with no value gives the type's default, 0.
        Assert.Throws<InvalidCastException>(() => profile.GetProperty<int>("big"));
        Assert.Equal(5L, profile.GetProperty<long>("big"));

        profile.SetProperty("day", DayOfWeek.Friday);
        // A boxed enum can be unboxed as its underlying type, so Friday reads as 5 without a
        // conversion.
        Assert.Equal(5, profile.GetProperty<int>("day"));
    }

    [Fact]
    public void AnIdOnceSetIsKeptAndASecondOneIsOnlyTraced()
    {
        var item = new TestItem { ObjectId = "first" };

        // The second id raises no exception: the first stays, and the log line naming both ids is
        // the one sign of the attempt.
        item.ObjectId = "second";

        Assert.Equal("first", item.ObjectId);
        Assert.Contains(LogText, l => l.Contains("Attempting to set id on existing item", StringComparison.Ordinal) && l.Contains("Was first but tried save as second", StringComparison.Ordinal));
    }

    [Fact]
    public void InitializeReachesTheValuesOfMapsButNotTheirKeys()
    {
        var key = new TestItem();
        var value = new TestItem();
        var profile = new TestProfile();
        profile.SetProperty("map", new ObservableDictionary<TestItem, TestItem> { [key] = value });

        // Called once on the profile, it must walk down to the map's value; the key is an object
        // of the same type, so the difference comes from its place in the map.
        profile.Initialize();

        Assert.True(profile.IsInitialized());
        Assert.True(value.IsInitialized());
        Assert.False(key.IsInitialized());
    }

    [Fact]
    public void ADisabledStorageRecordsNothing()
    {
        var profile = Attached();
        // Disabled after the profile has joined, so the write below comes from an object that
        // still belongs to the storage.
        storage.Disable();
        var clean = new FileStorage<TestProfile>("Other", "Other.dat", true);

        profile.coins = 9;

        Assert.Empty(Drain());
        Assert.False(clean.IsDirty);
    }

    /// <summary>Values set in turn ("key=value": a number, a text, nothing, a list), on an object held by a storage or on a fresh one.</summary>
    public static TheoryData<string, bool> ReadWrites => new()
    {
        { "coins=1, nickname=a, coins=2, nickname=b, nickname=null", false },
        { "coins=1, nickname=a, coins=2, nickname=b, nickname=null", true },
        { "coins=list, coins=3, nickname=list, nickname=a", false },
        { "coins=list, coins=3, nickname=list, nickname=a", true },
        { "nickname=a, nickname=a, coins=0, coins=0", true },
    };

    /// <summary>A value set as a reader sets it leaves the object, its store and its storage's changes as the setter leaves them.</summary>
    [Theory]
    [MemberData(nameof(ReadWrites))]
    public void AValueSetAsReadEndsAsTheSetterLeavesIt(string writes, bool held)
    {
        // Runs the writes on a new profile and sums up the result as text. A number 2 under coins
        // appears as "coins=2:Int32", so a value stored with another type shows as a difference.
        // The profile itself is written as "self", because the two runs use different objects that
        // could not be compared otherwise.
        string Apply(bool asRead)
        {
            var profile = held ? Attached() : new TestProfile();
            // Generic so that a setter receives the type its caller passes, int, string or object,
            // instead of object throughout.
            void Set<T>(string key, T value)
            {
                if (asRead)
                {
                    profile.SetReadProperty(key, value);
                }
                else
                {
                    profile.SetProperty(key, value);
                }
            }

            foreach (var write in writes.Split(", "))
            {
                var (key, value) = (write[..write.IndexOf('=')], write[(write.IndexOf('=') + 1)..]);
                switch (value)
                {
                    case "null":
                        Set<string?>(key, null);
                        break;
                    case "list":
                        // Puts a list under a key that otherwise holds a number or a text, so a
                        // later write has to replace a value of another kind.
                        Set<object>(key, new List<int> { 1 });
                        break;
                    case var number when int.TryParse(number, out var n):
                        Set(key, n);
                        break;
                    default:
                        Set(key, value);
                        break;
                }
            }

            var changes = Drain().Select(c => c.Item1 + ":" + (ReferenceEquals(c.Item2, profile) ? "self" : c.Item2 is string text ? text : c.Item2?.GetType().Name));
            var values = profile.PropertyDictionary!.Select(p => p.Key + "=" + p.Value + ":" + p.Value?.GetType().Name);
            return string.Join(",", values) + " | " + string.Join(",", changes);
        }

        // Both runs share this test's storage. Attached empties the queue after joining, so the
        // first run's changes and the second profile's joining do not leak into the comparison.
        var expected = Apply(asRead: false);
        var read = Apply(asRead: true);

        Assert.Equal(expected, read);
    }

    /// <summary>Ids set in turn ("null" for none, an empty one, repeats), on an item a storage holds through its profile or on a fresh one.</summary>
    public static TheoryData<string, bool> IdWrites => new()
    {
        { "a,a,b", false },
        { "a,a,b", true },
        { "null,,a,null,b,a", false },
        { "null,,a,null,b,a", true },
    };

    /// <summary>An id set as a reader sets it leaves the item, its store, its storage's changes and the log as the setter leaves them.</summary>
    [Theory]
    [MemberData(nameof(IdWrites))]
    public void AnIdSetAsReadEndsAsTheSetterLeavesIt(string ids, bool held)
    {
        static bool IsIdTrace(string line) => line.Contains("Attempting to set id on existing item", StringComparison.Ordinal);

        string Apply(bool asRead)
        {
            var item = new TestItem { level = 2 };
            if (held)
            {
                // The item reaches the storage through the profile's list, and the drain then
                // drops the joining changes so that those of the ids remain.
                Attached().items = new ObservableList<TestItem> { item };
                Drain();
            }

            // The log may already hold traces from the run before, so the count is taken first and
            // subtracted at the end.
            var traced = LogText.Count(IsIdTrace);
            foreach (var id in ids.Split(','))
            {
                // The word null stands for no id, while nothing between two commas is passed on as
                // an empty text.
                var value = id == "null" ? null : id;
                if (asRead)
                {
                    item.SetReadObjectId(value);
                }
                else
                {
                    item.ObjectId = value;
                }
            }

            var changes = Drain().Select(c => c.Item1 + ":" + (ReferenceEquals(c.Item2, item) ? "self" : c.Item2 is string text ? text : c.Item2?.GetType().Name));
            var values = item.PropertyDictionary!.Select(p => p.Key + "=" + p.Value + ":" + p.Value?.GetType().Name);
            return string.Join(",", values) + " | " + string.Join(",", changes) + " | traces " + (LogText.Count(IsIdTrace) - traced);
        }

        var expected = Apply(asRead: false);
        var read = Apply(asRead: true);

        Assert.Equal(expected, read);
    }

    /// <summary>
    /// Gives a profile that has joined the storage, with the queue emptied, so a test sees just
    /// what happens afterwards.
    /// </summary>
    private TestProfile Attached()
    {
        var profile = new TestProfile { Storage = "UserData" };
        Drain();
        return profile;
    }

    /// <summary>
    /// Takes the changes out of the queue in the order they were made. It consumes them, so a
    /// second call with nothing in between gives an empty list, and tests use it to discard changes
    /// as well as to read them.
    /// </summary>
    private List<(SaveOperationType, object?)> Drain()
    {
        var queue = storage.ChangesBuffer.CurrentQueue;
        var result = new List<(SaveOperationType, object?)>();
        while (queue.Count > 0)
        {
            var change = queue.Dequeue();
            result.Add((change.Operation, change.Data));
        }

        return result;
    }
}

[Collection(StaticStateCollection.Name)]
public sealed class SaveChangeQueueTests
{
    private sealed class Listener : IStorage
    {
        /// <summary>
        /// Keeps the operations in the order received, so a test can check both the filtering and
        /// the sequence.
        /// </summary>
        public List<SaveOperationType> Received { get; } = [];

        public void NotifyChanges(SaveChangesInfo info) => Received.Add(info.Operation);
    }

    [Fact]
    public void TheBufferAlternatesTwoQueuesAndClearsTheOneItSwitchesTo()
    {
        var buffer = new SaveChangesBuffer<BasicQueue<int>, int>();
        Assert.Null(buffer.PreviousQueue);
        buffer.Enqueue(1);

        // After the switch the queue holding 1 becomes the previous one; 2 goes to the new current
        // queue and 3 joins 1, which makes two.
        buffer.SwitchQueue();
        var first = buffer.PreviousQueue!;
        buffer.Enqueue(2);
        buffer.EnqueueOnPrevious(3);
        Assert.Equal(2, first.Count);

        // Brings the first queue back and empties it, so 1 and 3 are gone: a previous queue has to
        // be read before the next switch. The queue holding 2 is now the previous one.
        buffer.SwitchQueue();
        Assert.Same(first, buffer.CurrentQueue);
        Assert.Equal(0, first.Count);
        Assert.Equal(1, buffer.PreviousQueue!.Count);

        var error = Assert.Throws<ArgumentException>(() => new SaveChangesBuffer<BasicQueue<int>, int>(0));
        Assert.StartsWith("Capacity cannot be inferior or equal to zero", error.Message);
        Assert.Equal("capacity", error.ParamName);
    }

    [Fact]
    public void ListenersReceiveOnlyTheFlagsTheyRegisteredForAndTheQueueEmpties()
    {
        var dispatcher = new SaveChangesDispatcher();
        var listener = new Listener();
        dispatcher.AddListener(listener, SaveOperationType.ItemAdded | SaveOperationType.ItemDeleted);
        var queue = new BasicQueue<SaveChangesInfo>();
        foreach (var operation in new[] { SaveOperationType.ItemAdded, SaveOperationType.ItemUpdated, SaveOperationType.ItemDeleted, SaveOperationType.StorageUpdated })
        {
            queue.Enqueue(new SaveChangesInfo(operation, null, null, false));
        }

        dispatcher.DispatchChanges(queue);

        Assert.Equal([SaveOperationType.ItemAdded, SaveOperationType.ItemDeleted], listener.Received);
        // The two changes that no listener asked for leave the queue too, so they are not offered
        // again on a later dispatch.
        Assert.Equal(0, queue.Count);
        Assert.Throws<ArgumentNullException>(() => dispatcher.AddListener(null!, SaveOperationType.ItemAdded));
    }

    /// <summary>
    /// With an interval of 0.8, one frame of 0.5 is too short and two make 1.0, so the second and
    /// fourth updates trigger. An interval of 0 triggers on all four.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0.5f, new[] { false, true, false, true })]
    [InlineData(0f, 0.5f, new[] { true, true, true, true })]
    public void AClockTimerTriggersOnceTheFramesReachTheIntervalAndDropsTheExcess(float interval, float frame, bool[] triggers)
    {
        using var host = new FrameworkHost(withUpdater: false);
        var timer = new ClockTimer(interval);
        var seen = new List<bool>();
        foreach (var _ in triggers)
        {
            host.Step(1, frame);
            timer.Update();
            seen.Add(timer.IsTriggered);
        }

        Assert.Equal(triggers, seen);
    }

    [Fact]
    public void TimersAndTheStorageAttributeRefuseNegativeValues()
    {
        // The refused argument is named after where it came in: "interval" from the constructor,
        // "value" from the property.
        Assert.Equal("interval", Assert.Throws<ArgumentException>(() => new ClockTimer(-1f)).ParamName);
        Assert.Equal("value", Assert.Throws<ArgumentException>(() => new ClockTimer(1f).Interval = -1f).ParamName);
        Assert.StartsWith("Frame interval must be greater or equal to zero", Assert.Throws<ArgumentException>(() => new FrameTimer(-1)).Message);
        Assert.Equal("Name", Assert.Throws<ArgumentNullException>(() => new StorageAttribute { Name = "" }).ParamName);
        Assert.StartsWith("Frequency must be greater than zero", Assert.Throws<ArgumentException>(() => new StorageAttribute { Frequency = -1f }).Message);

        // Zero is the lowest interval allowed, and it triggers on the first update.
        var frames = new FrameTimer(0);
        frames.Update();
        Assert.True(frames.IsTriggered);
    }
}

/// <summary>A record over a given property bag.</summary>
internal sealed class Wrapped : VelmData.ProxyWrapper
{
    /// <summary>
    /// Sets the inherited field directly and accepts null, which the joining test uses for a
    /// wrapper with no bag.
    /// </summary>
    public Wrapped(VelmData.IProxyData? bag) => _proxyData = bag;
}
