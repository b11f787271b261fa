/*
 * Checks GameApplication's state events and properties, and how GameLogicProvider finds, restores,
 * creates and replaces game logics. The provider discovers the nested logic classes through the
 * type detector and asks FakeStorage whether a saved instance exists. Since the provider makes the
 * logics itself, they can't be handed a recorder, so they report to the static Calls list, and the
 * tests read the order of initialisation and data updates from there. TestStorageAttribute ties a
 * logic class to a storage name.
 */
using Framework;
using Framework.Reflection;

namespace Kestrin.Framework.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class ApplicationStateTests : IDisposable
{
    private readonly FrameworkHost host = new();
    private static readonly List<string> Calls = [];

    public ApplicationStateTests()
    {
        // Calls is static and xunit builds a new instance for each test, so without this the
        // entries of an earlier test would leak into the next.
        Calls.Clear();
        TypeDetector.Current = new TypeDetector(new AssemblyDetector([], ["System", "Microsoft", "xunit", "Kestrin-Framework", "KestrinFramework-Core", "Helm", "Game", "testhost", "Newtonsoft"]));
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void StateAssignmentsRaiseTheirEventsEvenWithoutAChange()
    {
        var app = GameApplication.Instance;
        var games = 0;
        var loadings = 0;
        app.GameStateChanged += (sender, _) => { Assert.Same(app, sender); games++; };
        app.LoadingStateChanged += (_, _) => loadings++;

        app.GameState = GameState.Playing;
        // Assigning the same value again is deliberate: the setter raises its event on every
        // assignment, so handlers must cope with repeats.
        app.GameState = GameState.Playing;
        app.LoadingState = LoadingState.LoadingSave;

        Assert.Equal(2, games);
        Assert.Equal(1, loadings);
        Assert.Equal(GameState.Playing, app.GameState);
        Assert.Equal(LoadingState.LoadingSave, app.LoadingState);
    }

    [Fact]
    public void PropertiesGiveTheDefaultWhenMissingAndFailOnAnotherType()
    {
        var app = GameApplication.Instance;
        app.SetProperty("level", 3);

        Assert.Equal(3, app.GetProperty<int>("level"));
        Assert.Equal(0, app.GetProperty<int>("missing"));
        Assert.Null(app.GetProperty<string>("missing"));
        // A missing key falls back to the type's default, but a stored value of another type
        // throws, so a wrong type isn't mistaken for a missing property.
        Assert.Throws<InvalidCastException>(() => app.GetProperty<string>("level"));
    }

    [Fact]
    public void TheGameLogicsTaskRestoresSavedLogicsMakesTheOthersAndInitialisesAll()
    {
        var saved = new SavedLogic();
        // Covers two kinds of storage: profile holds a saved logic that must be reused, while
        // empty exists without an object, so its logic has to be created and then assigned to it.
        // PlainLogic declares no storage at all.
        var storage = new FakeStorage { ["profile"] = saved, ["empty"] = null };
        GameLogicProvider.Storage = storage;

        var task = GameLogicProvider.GetInitializeTask();
        Assert.Equal("GameLogics", task.Name);
        // The results are checked straight after Start, so the task has to finish its work before
        // Start returns.
        task.Start();

        var provider = GameLogicProvider.Instance;
        Assert.Same(saved, provider.GetLogic<SavedLogic>());
        Assert.True(provider.GetInfo(typeof(SavedLogic))!.IsFromSave);
        Assert.Equal("profile", storage.StorageOf[saved]);

        var fresh = provider.GetLogic<EmptyStorageLogic>()!;
        Assert.False(provider.GetInfo(typeof(EmptyStorageLogic))!.IsFromSave);
        Assert.Equal("empty", storage.StorageOf[fresh]);

        Assert.NotNull(provider.GetLogic<PlainLogic>());
        // Lookup goes by the registered concrete type; asking for the abstract base doesn't return
        // one of its subclasses.
        Assert.Null(provider.GetLogic<LogicBase>());
        Assert.Equal(["init SavedLogic", "init EmptyStorageLogic", "init PlainLogic"], Calls);

        Calls.Clear();
        // A second Initialize runs the three logics' Initialize again but keeps the instances, so
        // a logic must tolerate being initialised twice.
        provider.Initialize();
        Assert.Equal(3, Calls.Count);
        Assert.Same(saved, provider.GetLogic<SavedLogic>());
    }

    [Fact]
    public void ASoftResetForgetsTheLogicsUntilTheRegistryIsInitialisedAgain()
    {
        GameLogicProvider.Storage = new FakeStorage { ["profile"] = new SavedLogic(), ["empty"] = null };
        GameLogicProvider.Instance.Initialize();
        var before = GameLogicProvider.Instance.GetLogic<PlainLogic>();
        Assert.NotNull(before);

        SystemCore.Instantiate().SoftReset();

        Assert.Null(GameLogicProvider.Instance.GetLogic<PlainLogic>());
        GameLogicProvider.Instance.Initialize();
        Assert.NotSame(before, GameLogicProvider.Instance.GetLogic<PlainLogic>());
    }

    [Fact]
    public void AnUnknownStorageIsLoggedWithItsNameAndItsLogicIsMadeNewOutsideIt()
    {
        host.Log.Expect("Failed to find storage profile");
        // The profile storage is absent here, not merely empty. The provider logs its name, still
        // creates and initialises SavedLogic, and leaves the new object out of the storage.
        var storage = new FakeStorage { ["empty"] = null };
        GameLogicProvider.Storage = storage;

        GameLogicProvider.Instance.Initialize();

        var logic = GameLogicProvider.Instance.GetLogic<SavedLogic>()!;
        Assert.False(GameLogicProvider.Instance.GetInfo(typeof(SavedLogic))!.IsFromSave);
        Assert.DoesNotContain(logic, storage.StorageOf.Keys);
        Assert.Contains("init SavedLogic", Calls);
        Assert.Contains(host.Log.Errors, e => e.Contains("Failed to find storage profile", StringComparison.Ordinal));
    }

    [Fact]
    public void SetLogicReplacesARegisteredLogicAndIgnoresOthers()
    {
        var storage = new FakeStorage { ["profile"] = new SavedLogic(), ["empty"] = null };
        GameLogicProvider.Storage = storage;
        var provider = GameLogicProvider.Instance;
        provider.Initialize();
        Calls.Clear();

        // A logic whose type isn't registered is dropped without being initialised.
        provider.SetLogic(new UnregisteredLogic<int>());
        Assert.Empty(Calls);

        var cloud = new SavedLogic();
        provider.SetLogic(cloud);
        Assert.Same(cloud, provider.GetLogic<SavedLogic>());
        Assert.Contains(cloud, storage.FromSave);
        Assert.Equal("profile", storage.StorageOf[cloud]);
        // The replacement is initialised before it is told about its data, so OnDataUpdated can
        // rely on Initialize having run.
        Assert.Equal(["init SavedLogic", "data SavedLogic"], Calls);

        Calls.Clear();
        // Passes the notification on to the three registered logics, the replacement included.
        provider.OnDataUpdated();
        Assert.Equal(3, Calls.Count(c => c.StartsWith("data", StringComparison.Ordinal)));
    }

    [Fact]
    public void AfterResetTheProviderIsEmpty()
    {
        GameLogicProvider.Instance.Initialize();
        GameLogicProvider.Reset();

        Assert.Null(GameLogicProvider.Instance.GetLogic<PlainLogic>());
    }

    internal abstract class LogicBase : IGameLogic
    {
        /// <summary>
        /// GetType gives the concrete class, so the shared base still records which logic was
        /// called.
        /// </summary>
        public void Initialize() => Calls.Add("init " + GetType().Name);

        public void OnDataUpdated() => Calls.Add("data " + GetType().Name);
    }

    [TestStorage("profile")]
    internal sealed class SavedLogic : LogicBase;

    [TestStorage("empty")]
    internal sealed class EmptyStorageLogic : LogicBase
    {
        /// <summary>
        /// The private constructor makes sure that the provider can create logics through a
        /// non-public one.
        /// </summary>
        private EmptyStorageLogic()
        {
        }
    }

    internal sealed class PlainLogic : LogicBase;

    // Generic, so the type detector does not list it.
    internal sealed class UnregisteredLogic<T> : IGameLogic
    {
        public void Initialize() => Calls.Add("init unregistered");

        public void OnDataUpdated() => Calls.Add("data unregistered");
    }

    [AttributeUsage(AttributeTargets.Class, Inherited = false)]
    internal sealed class TestStorageAttribute(string name) : Attribute
    {
        public string Name { get; } = name;
    }

    /// <summary>Storages by name; saved objects are the logics whose class declares a storage.</summary>
    private sealed class FakeStorage : Dictionary<string, object?>, IGameLogicStorage
    {
        /// <summary>
        /// Maps a logic instance to its storage name. The logics don't override Equals, so keys
        /// match by reference and a replacement counts as a separate entry.
        /// </summary>
        public Dictionary<object, string> StorageOf { get; } = [];

        public HashSet<object> FromSave { get; } = [];

        public string? GetStorageName(Type logicType) =>
            (logicType.GetCustomAttributes(typeof(TestStorageAttribute), false).FirstOrDefault() as TestStorageAttribute)?.Name;

        /// <summary>
        /// Returns true with a null object for a storage that exists but is empty, and false for an
        /// unknown one. The provider's choice between creating quietly and logging an error rests
        /// on this difference.
        /// </summary>
        public bool TryGetFirstObject(string storageName, out object? first) => TryGetValue(storageName, out first);

        /// <summary>
        /// Judges by the class's attribute, so a logic counts as saved even before it has been put
        /// in a storage.
        /// </summary>
        public bool IsSaved(object logic) => GetStorageName(logic.GetType()) is not null;

        public string? GetStorage(object logic) => StorageOf.GetValueOrDefault(logic);

        public void SetStorage(object logic, string storageName) => StorageOf[logic] = storageName;

        public void SetFromSave(object logic, bool fromSave) => FromSave.Add(logic);
    }
}
