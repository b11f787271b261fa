namespace Framework;

/// <summary>
/// The integers from 0 to <see cref="Count"/> - 1 boxed once, to be stored wherever a value is held as an object
/// (saved properties, event properties): a small count or figure written again and again then costs nothing. A
/// box is never changed, so one box serves every holder of its value.
/// </summary>
public static class BoxedInts
{
    public const int Count = 1024;

    private static readonly object[] Boxes = Make();

    /// <summary>The kept box of <paramref name="value"/> within the range, a new one outside it.</summary>
    public static object Of(int value) => (uint)value < Count ? Boxes[value] : value;

    private static object[] Make()
    {
        var boxes = new object[Count];
        for (var i = 0; i < Count; i++)
        {
            boxes[i] = i;
        }

        return boxes;
    }
}
