/*
 * Pins down when each kind of singleton holder creates, finds, keeps and lets go of its instance.
 * Plain and lazy holders make an object on demand, the strict one needs an explicit Instantiate,
 * and the component holders look for a component in the loaded scenes or take the first one added.
 * The private nested classes at the end give each holder a concrete type. Because the instances
 * live in static state, every test runs inside a FrameworkHost that is disposed afterwards.
 */
using Framework;
using Helm;

namespace Kestrin.Framework.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class SingletonTests : IDisposable
{
    private readonly FrameworkHost host = new(withUpdater: false);

    public void Dispose() => host.Dispose();

    public static TheoryData<Type> GenericHolders =>
    [
        typeof(Singleton<>), typeof(LazySingleton<>), typeof(StrictSingleton<>), typeof(ComponentSingleton<>),
        typeof(StrictComponentSingleton<>), typeof(Online.ServiceComponent<>),
    ];

    // A generic class with a static constructor of its own gets no precompiled shared code: each of its methods is
    // compiled at its first call, several on the start-up's threads. The holders register their resets from a field's
    // initialiser instead, which leaves the class's initialisation to the runtime.
    [Theory]
    [MemberData(nameof(GenericHolders))]
    public void TheGenericHoldersHaveNoStaticConstructorOfTheirOwn(Type holder) =>
        Assert.True(holder.Attributes.HasFlag(System.Reflection.TypeAttributes.BeforeFieldInit), holder.Name);

    [Fact]
    public void LazyAndPlainSingletonsMakeOneInstanceOnFirstUse()
    {
        // Asking a lazy holder whether it exists must not create the instance; reading Instance
        // does.
        Assert.False(Lazy.Exists);
        Assert.Same(Lazy.Instance, Lazy.Instance);
        Assert.True(Lazy.Exists);

        // Unlike the lazy holder, this one already reports an instance before the test has read
        // Instance.
        Assert.True(Plain.Exists);
        Assert.Same(Plain.Instance, Plain.Instance);
    }

    [Fact]
    public void AStrictSingletonExistsOnlyBetweenInstantiateAndRelease()
    {
        // Reading Instance returns null here and creates nothing; Instantiate makes the object
        // and, when called again, returns the same one.
        Assert.Null(Strict.Instance);
        var first = Strict.Instantiate();
        Assert.Same(first, Strict.Instantiate());
        Assert.Same(first, Strict.Instance);

        Strict.Release();
        Assert.False(Strict.Exists);
        // Release drops the held object, so the next Instantiate has to build a new one.
        var second = Strict.Instantiate();
        Assert.NotSame(first, second);
    }

    [Fact]
    public void AComponentSingletonFindsAnotherComponentOnceTheHeldOneIsDestroyed()
    {
        var a = new SceneObject("a").AddComponent<Found>();
        var b = new SceneObject("b").AddComponent<Found>();
        // Exists tells whether a component is held, not whether the scene has one: two are
        // present, but no lookup has happened yet.
        Assert.False(Found.Exists);

        Assert.Same(a, Found.Instance);
        Assert.True(Found.Exists);

        // Destroying the held component's object empties the holder, and the next read of Instance
        // searches again and finds the other component.
        HelmObject.DestroyImmediate(a.sceneObject);
        Assert.False(Found.Exists);
        Assert.Same(b, Found.Instance);

        HelmObject.DestroyImmediate(b.sceneObject);
        Assert.Null(Found.Instance);
    }

    /// <summary>
    /// A lookup that found nothing must not be remembered for good. Each case is a different way
    /// for a component to become findable after a miss, and the holder has to notice each of them.
    /// </summary>
    [Theory]
    [InlineData("added to an active object")]
    [InlineData("its object activated")]
    [InlineData("its parent activated")]
    [InlineData("its object moved out from under an inactive parent")]
    [InlineData("a scene holding one loaded")]
    public void AComponentSingletonThatFoundNoneFindsOneTheScenesGainLater(string change)
    {
        var holder = new SceneObject("holder");
        var parent = new SceneObject("parent");
        Found? expected = null;
        // Prepares the state before the change. In the three cases handled here the component
        // already exists but sits under something inactive, so the lookups below must still return
        // null; the other two cases start with no component.
        switch (change)
        {
            case "its object activated":
                holder.SetActive(false);
                expected = holder.AddComponent<Found>();
                break;
            case "its parent activated":
            case "its object moved out from under an inactive parent":
                parent.SetActive(false);
                holder.transform.SetParent(parent.transform);
                expected = holder.AddComponent<Found>();
                break;
        }

        Assert.Null(Found.Instance);
        // Asked twice so that a remembered miss, if the holder keeps one, is in place before the
        // change.
        Assert.Null(Found.Instance);

        switch (change)
        {
            case "added to an active object":
                expected = holder.AddComponent<Found>();
                break;
            case "its object activated":
                holder.SetActive(true);
                break;
            case "its parent activated":
                parent.SetActive(true);
                break;
            case "its object moved out from under an inactive parent":
                holder.transform.SetParent(null);
                break;
            case "a scene holding one loaded":
                // The component is created by the callback when the scene loads, so expected is
                // still null until LoadScene has run it.
                SceneManager.Register("Holds one", () => expected = new SceneObject("scene holder").AddComponent<Found>());
                SceneManager.LoadScene("Holds one", LoadSceneMode.Additive);
                break;
        }

        Assert.NotNull(expected);
        Assert.Same(expected, Found.Instance);
    }

    [Fact]
    public void AComponentSingletonThatAllowsItMakesItsOwnObject()
    {
        // Has to come before the first read of Instance: Found, which never sets the flag, returns
        // null when the scenes hold no component.
        Made.AllowCreation();
        var made = Made.Instance;

        Assert.NotNull(made);
        Assert.Equal("Made SceneObject", made!.sceneObject.name);
        Assert.Same(made, Made.Instance);
    }

    [Fact]
    public void AStrictComponentSingletonKeepsTheFirstAndDestroysDuplicates()
    {
        // Announces the error the duplicate will cause, before it is logged.
        host.Log.Expect("Destroying duplicate instance");
        var first = new SceneObject("first holder").AddComponent<Unique>();
        var duplicate = new SceneObject("second holder");
        duplicate.AddComponent<Unique>();
        // The duplicate's removal is checked after a frame has passed. Its whole object goes, not
        // just the component, and the logged message names the object that was kept.
        host.Step(1, 0.02f);

        Assert.Same(first, Unique.Instance);
        Assert.True(duplicate.IsDestroyed);
        Assert.Equal(["Destroying duplicate instance of first holder"], host.Log.Errors);

        // Once the kept one is destroyed the place is free, so a later component is accepted and
        // not treated as a duplicate.
        HelmObject.DestroyImmediate(first.sceneObject);
        Assert.False(Unique.Exists);
        var next = new SceneObject("next holder").AddComponent<Unique>();
        Assert.Same(next, Unique.Instance);
    }

    private sealed class Lazy : LazySingleton<Lazy>
    {
        /// <summary>
        /// A private constructor rules out a new() constraint, so the holder has to be able to call
        /// a non-public constructor.
        /// </summary>
        private Lazy()
        {
        }
    }

    private sealed class Plain : Singleton<Plain>;

    private sealed class Strict : StrictSingleton<Strict>;

    private sealed class Found : ComponentSingleton<Found>;

    private sealed class Made : ComponentSingleton<Made>
    {
        /// <summary>
        /// Exposes the inherited flag to the test, which cannot reach it from outside the class
        /// hierarchy.
        /// </summary>
        public static void AllowCreation() => canBeInstantiated = true;
    }

    private sealed class Unique : StrictComponentSingleton<Unique>;
}
