/*
 * Covers reading and writing values in nested string-keyed maps through slash-separated paths. The
 * first class takes the strict calls, which accept a leaf only in the requested type, and
 * SetPathValue. The second takes the friendly calls, which convert the leaf first. In both, a path
 * that leads nowhere is silent, while a leaf of the wrong kind is logged and yields the caller's
 * default, so the tests check the log next to the result.
 */
using Framework;

namespace Kestrin.Framework.Tests;

[Collection(StaticStateCollection.Name)]
public class ContainerHelperPathTests
{
    /// <summary>
    /// Each branch is a different obstacle for the walk: a list, a map with typed values, an empty
    /// key and a null leaf. A new tree is built per call, so no test sees another's changes.
    /// </summary>
    private static Dictionary<string, object?> Tree() => new()
    {
        ["system"] = new Dictionary<string, object?> { ["onlineConfigUpdateDelay"] = 120L, ["name"] = "k{0}" },
        ["listed"] = new List<object?> { new Dictionary<string, object?> { ["x"] = 1L } },
        ["typed"] = new Dictionary<string, int> { ["x"] = 1 },
        ["a"] = new Dictionary<string, object?> { [""] = new Dictionary<string, object?> { ["b"] = 7L } },
        ["empty"] = null,
    };

    /// <summary>
    /// The path is split at each slash, so "a//b" goes through the empty key under "a". A list and
    /// a Dictionary&lt;string, int&gt; both end the walk, as only maps with object values are
    /// entered. The default -1 also marks a miss in the assertions, so no row may use it as a real
    /// value.
    /// </summary>
    [Theory]
    [InlineData("system/onlineConfigUpdateDelay", 120L)]
    [InlineData("system/missing", -1L)]
    [InlineData("listed/x", -1L)]
    [InlineData("typed/x", -1L)]
    [InlineData("empty", -1L)]
    [InlineData("empty/x", -1L)]
    [InlineData("a//b", 7L)]
    [InlineData("", -1L)]
    public void StrictReadsWalkOnlyUntypedMapsAndMissSilently(string path, long expected)
    {
        using var host = new FrameworkHost(withUpdater: false);
        var log = host.Log;
        var result = 42L;

        Assert.Equal(expected, ContainerHelper.GetPathValue(Tree(), path, -1L));
        Assert.Equal(expected != -1, ContainerHelper.TryGetPathValue(Tree(), path, ref result));
        // The ref argument keeps its earlier 42 on a miss; it is not reset to the type's default.
        Assert.Equal(expected == -1 ? 42L : expected, result);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void AStrictReadOfAnotherTypeIsLoggedAndGivesTheDefault()
    {
        using var host = new FrameworkHost(withUpdater: false);
        var log = host.Log;
        log.Expect("Could not convert");
        var result = 3;

        // The leaf is a long, and the strict read does not narrow it to int even though 120 would
        // fit.
        Assert.Equal(-1, ContainerHelper.GetPathValue(Tree(), "system/onlineConfigUpdateDelay", -1));
        Assert.False(ContainerHelper.TryGetPathValue(Tree(), "system/name", ref result));
        Assert.Equal(3, result);
        // A null tree counts as a miss, so it adds no third error to the list below.
        Assert.Equal(-1, ContainerHelper.GetPathValue<int>(null, "system/name", -1));
        // The braces in 'k{0}' must reach the log unchanged, which would fail if the message were
        // used as a format string.
        Assert.Equal(["Could not convert '120' to Int32", "Could not convert 'k{0}' to Int32"], log.Errors);
    }

    [Fact]
    public void SetPathValueCreatesLevelsAndReplacesLeavesInTheWay()
    {
        var tree = new Dictionary<string, object?> { ["a"] = 5L, ["keep"] = "k" };

        // "a" holds the number 5, which is replaced by a new map so that the path can go on. The
        // next call finds that map and adds "d" beside "c".
        ContainerHelper.SetPathValue(tree, "a/b/c", 2.5f);
        ContainerHelper.SetPathValue(tree, "a/b/d", "x");
        ContainerHelper.SetPathValue(tree, "keep", "replaced");
        // An empty path and a null tree are both ignored, which is why the count stays at 2.
        ContainerHelper.SetPathValue(tree, "", 1);
        ContainerHelper.SetPathValue<int>(null, "a", 1);

        Assert.Equal(2.5f, ContainerHelper.GetPathValue(tree, "a/b/c", 0f));
        Assert.Equal("x", ContainerHelper.GetPathValue(tree, "a/b/d", string.Empty));
        Assert.Equal("replaced", tree["keep"]);
        Assert.Equal(2, tree.Count);
    }
}

[Collection(StaticStateCollection.Name)]
public class ContainerHelperFriendlyPathTests
{
    private static Dictionary<string, object?> Tree() => new()
    {
        ["system"] = new Dictionary<string, object?> { ["onlineConfigUpdateDelay"] = 120L, ["ratio"] = "2.5", ["bad"] = "abc" },
        ["listed"] = new List<object?> { 1L },
        ["numbers"] = new Dictionary<string, object?> { ["a"] = 1L, ["b"] = "2" },
        ["broken"] = new Dictionary<string, object?> { ["a"] = "x" },
    };

    /// <summary>
    /// The long 120 and the text "2.5" both become floats. A missing key and a list in the way give
    /// the default 300 without a log entry.
    /// </summary>
    [Theory]
    [InlineData("system/onlineConfigUpdateDelay", 120f)]
    [InlineData("system/ratio", 2.5f)]
    [InlineData("system/missing", 300f)]
    [InlineData("listed/onlineConfigUpdateDelay", 300f)]
    public void FriendlyReadsConvertLeavesAndMissSilently(string path, float expected)
    {
        using var host = new FrameworkHost(withUpdater: false);
        var log = host.Log;

        Assert.Equal(expected, ContainerHelper.GetFriendlyPathValue(Tree(), path, 300f));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void UnconvertibleLeavesAreLoggedAndGiveTheCallersDefault()
    {
        using var host = new FrameworkHost(withUpdater: false);
        var log = host.Log;
        log.Expect("Could not convert");
        var result = 9;

        Assert.Equal(300f, ContainerHelper.GetFriendlyPathValue(Tree(), "system/bad", 300f));
        Assert.False(ContainerHelper.TryGetFriendlyPathValue(Tree(), "system/bad", ref result));
        // The missing path adds no error and leaves result at 9, just as the failed conversion
        // before it does.
        Assert.False(ContainerHelper.TryGetFriendlyPathValue(Tree(), "system/missing", ref result));
        Assert.Equal(9, result);
        Assert.True(ContainerHelper.TryGetFriendlyPathValue(Tree(), "system/onlineConfigUpdateDelay", ref result));
        Assert.Equal(120, result);
        // The two calls word the failure differently: the one with a default also names the source
        // type.
        Assert.Equal(["Could not convert 'abc' from String to Single", "Could not convert 'abc' to Int32"], log.Errors);
    }

    [Fact]
    public void FriendlyDictionariesConvertEveryValueOrGiveNone()
    {
        using var host = new FrameworkHost(withUpdater: false);
        var log = host.Log;
        log.Expect("Could not convert");
        var tree = Tree();

        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, ContainerHelper.GetFriendlyPathDictionary<int>(tree, "numbers"));
        // When the values need no conversion the tree's own map is returned, so a caller who
        // changes it changes the tree.
        Assert.Same(tree["numbers"], ContainerHelper.GetFriendlyPathDictionary<object?>(tree, "numbers"));
        // A leaf that is not a map gives null silently; only a map with an unconvertible value is
        // logged.
        Assert.Null(ContainerHelper.GetFriendlyPathDictionary<int>(tree, "system/onlineConfigUpdateDelay"));
        Assert.Empty(log.Entries);

        // A single bad value spoils the whole result, so no partly filled map is returned.
        Assert.Null(ContainerHelper.GetFriendlyPathDictionary<int>(tree, "broken"));
        var message = Assert.Single(log.Errors);
        Assert.EndsWith(" from Dictionary`2 to Dictionary<string, Int32>", message);
        // The converter itself lets the FormatException out; the path call above turns it into a
        // log entry and null.
        Assert.Throws<FormatException>(() => ContainerHelper.ConvertToStringDictionary<int>((IDictionary<string, object?>)tree["broken"]!));
    }

    [Fact]
    public void TreesReadFromJsonAreWalkedByPath()
    {
        // The JSON reader must build plain nested dictionaries, or the path walk would stop at
        // "system". It yields long and double, which the friendly reads turn into int and float.
        var tree = JsonUtils.TryDeserialize<Dictionary<string, object?>>("{\"system\":{\"onlineConfigUpdateDelay\":120,\"scale\":0.5}}");

        Assert.Equal(120, ContainerHelper.GetFriendlyPathValue(tree, "system/onlineConfigUpdateDelay", 300));
        Assert.Equal(0.5f, ContainerHelper.GetFriendlyPathValue(tree, "system/scale", 1f));
    }
}
