/*
 * Tests BadgeManager's static counts: a key adds up the counts at and below its slash-separated
 * path, and a change redraws the registered elements it affects through onBadgeUpdated.
 */
using Helm;

namespace Kestrin.Framework.Tests.Player;

[Collection(StaticStateCollection.Name)]
public sealed class BadgeManagerTests
{
    /// <summary>
    /// "shopping" starts with "shop" but is not below it, so 2 + 3 gives 5, not 9. A parent needs
    /// no count of its own, a second SetCount replaces the first, and negative counts are added as
    /// they are: -2 + 5 = 3.
    /// </summary>
    public static TheoryData<(string Key, int Count)[], string, int> Counts => new()
    {
        { [("shop", 2), ("shop/chest", 3), ("shopping", 4)], "shop", 5 },
        { [("shop", 2), ("shop/chest", 3), ("shopping", 4)], "shop/chest", 3 },
        { [("shop", 2), ("shop/chest", 3), ("shopping", 4)], "shopping", 4 },
        { [("shop/chest", 3), ("shop/chest/gold", 1)], "shop", 4 },
        { [("shop", 7), ("shop", 0)], "shop", 0 },
        { [("shop", -2), ("shop/chest", 5)], "shop", 3 },
        { [], "shop", 0 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void AKeysCountIsItsOwnPlusEveryKeyBelowIt((string Key, int Count)[] counts, string key, int expected)
    {
        using var host = new FrameworkHost();
        foreach (var (stored, count) in counts)
        {
            BadgeManager.SetCount(stored, count);
        }

        Assert.Equal(expected, BadgeManager.GetCount(key));
    }

    [Fact]
    public void EachRegisteredElementIsDrawnOncePerChangeAndADestroyedOneNeverAgain()
    {
        using var host = new FrameworkHost();
        var drawn = new List<(string, int)>();
        BadgeManager.onBadgeUpdated = (element, count) => drawn.Add((element.name, count));
        var tab = new SceneObject("tab");
        var shop = new SceneObject("shop");
        BadgeManager.Register(tab, "shop/chest");
        // Registered twice on purpose: the tab must still be drawn once per change.
        BadgeManager.Register(tab, "shop/chest");
        BadgeManager.Register(shop, "shop");
        // Forgets whatever registering drew, so only the changes below are compared.
        drawn.Clear();

        BadgeManager.SetCount("shop/chest", 3);
        HelmObject.DestroyImmediate(tab);
        BadgeManager.Delete("shop/chest");

        // Setting 3 draws the tab and its parent shop. With the tab destroyed, the delete draws
        // only the shop, now at 0.
        Assert.Equal([("tab", 3), ("shop", 3), ("shop", 0)], drawn);
    }
}
