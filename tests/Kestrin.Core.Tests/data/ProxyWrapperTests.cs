/*
 * Checks that each record has its own property bag, that unset names read as the type's default,
 * and that a write reaches one record only.
 */
using VelmData;

namespace Kestrin.Core.Tests.data;

public class ProxyWrapperTests
{
    private sealed class Record : GameData;

    [Fact]
    public void EveryRecordHasItsOwnBagThatKeepsWhatIsStored()
    {
        var first = new Record();
        var second = new Record();

        Assert.Equal(0, first.GetProperty<int>("Unit"));
        Assert.Null(first.GetProperty<string>("Name"));
        // Fetched before the first write, to show that storing keeps the same bag.
        var bag = Assert.IsType<BasicProxy>(first.GetProxy());
        first.SetProperty("Unit", 3);
        second.SetProperty("Unit", 5);

        Assert.Same(bag, first.GetProxy());
        Assert.Equal((3, 5), (first.GetProperty<int>("Unit"), second.GetProperty<int>("Unit")));
        Assert.NotSame(first.GetProxy(), second.GetProxy());
    }
}
