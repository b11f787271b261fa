using System.Runtime.CompilerServices;

namespace Helm.Tests;

/// <summary>
/// The walks that ask ahead for memory fetch a fixed number of bytes from the start of each object: a class that grows
/// past its number has its last fields read without being asked for, which no result shows but the time taken.
/// </summary>
public sealed class ReadAheadSizeTests
{
    public static TheoryData<string, int, Type> Sizes => new()
    {
        { "a label, the largest widget the layout and the drawing read", Widget.FieldBytes, typeof(Label) },
        { "a widget's transform", Widget.TransformBytes, typeof(Transform) },
        { "a label's text layout", Label.LayoutBytes, typeof(TextLayout) },
        { "a scene object with the components it holds in place", CacheAhead.SceneObjectBytes, typeof(SceneObject) },
        { "a scene object's list of name carriers", Lifecycle.ListBytes, typeof(ObjectNames.Carriers) },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void An_object_fits_in_the_bytes_its_read_ahead_fetches(string what, int fetched, Type type)
    {
        var size = BytesFromStart(type);

        Assert.True(size <= fetched, $"{what}: {type.Name} takes {size} bytes from its start, {fetched} are fetched");
    }

    [Fact]
    public void No_widget_outgrows_the_bytes_fetched_for_a_changed_widget()
    {
        var widgetTypes = typeof(Widget).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(Widget)) && !t.IsAbstract);

        var over = widgetTypes.Select(t => (t.Name, Size: BytesFromStart(t))).Where(w => w.Size > Widget.FieldBytes).ToList();

        Assert.True(over.Count == 0, string.Join(", ", over));
    }

    // What the runtime allocates for an instance, less the header word that lies before the object's address.
    private static int BytesFromStart(Type type)
    {
        GC.KeepAlive(RuntimeHelpers.GetUninitializedObject(type));
        var before = GC.GetAllocatedBytesForCurrentThread();
        var instance = RuntimeHelpers.GetUninitializedObject(type);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        GC.KeepAlive(instance);
        return (int)allocated - IntPtr.Size;
    }
}
