using Framework;

namespace Kestrin.Framework.Tests;

[Collection(StaticStateCollection.Name)]
public class ContainerHelperPathTests
{
    private static Dictionary<string, object?> Tree() => new()
    {
        ["system"] = new Dictionary<string, object?> { ["onlineConfigUpdateDelay"] = 120L, ["name"] = "k{0}" },
        ["listed"] = new List<object?> { new Dictionary<string, object?> { ["x"] = 1L } },
        ["typed"] = new Dictionary<string, int> { ["x"] = 1 },
        ["a"] = new Dictionary<string, object?> { [""] = new Dictionary<string, object?> { ["b"] = 7L } },
        ["empty"] = null,
    };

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
        using var log = new LogCapture();
        var result = 42L;

        Assert.Equal(expected, ContainerHelper.GetPathValue(Tree(), path, -1L));
        Assert.Equal(expected != -1, ContainerHelper.TryGetPathValue(Tree(), path, ref result));
        Assert.Equal(expected == -1 ? 42L : expected, result);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void AStrictReadOfAnotherTypeIsLoggedAndGivesTheDefault()
    {
        using var log = new LogCapture();
        var result = 3;

        Assert.Equal(-1, ContainerHelper.GetPathValue(Tree(), "system/onlineConfigUpdateDelay", -1));
        Assert.False(ContainerHelper.TryGetPathValue(Tree(), "system/name", ref result));
        Assert.Equal(3, result);
        Assert.Equal(-1, ContainerHelper.GetPathValue<int>(null, "system/name", -1));
        Assert.Equal(["Could not convert '120' to Int32", "Could not convert 'k{0}' to Int32"], log.Errors);
    }

    [Fact]
    public void SetPathValueCreatesLevelsAndReplacesLeavesInTheWay()
    {
        var tree = new Dictionary<string, object?> { ["a"] = 5L, ["keep"] = "k" };

        ContainerHelper.SetPathValue(tree, "a/b/c", 2.5f);
        ContainerHelper.SetPathValue(tree, "a/b/d", "x");
        ContainerHelper.SetPathValue(tree, "keep", "replaced");
        ContainerHelper.SetPathValue(tree, "", 1);
        ContainerHelper.SetPathValue<int>(null, "a", 1);

        Assert.Equal(2.5f, ContainerHelper.GetPathValue(tree, "a/b/c", 0f));
        Assert.Equal("x", ContainerHelper.GetPathValue(tree, "a/b/d", string.Empty));
        Assert.Equal("replaced", tree["keep"]);
        Assert.Equal(2, tree.Count);
    }
}
