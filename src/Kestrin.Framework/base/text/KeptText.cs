using System.Globalization;

namespace Framework;

/// <summary>
/// The invariant text of a number, made again only when the number differs from the one it was last asked for, so
/// a value reported again and again as text costs nothing after its first time.
/// </summary>
public sealed class KeptText<T>
    where T : struct, IFormattable, IEquatable<T>
{
    private T value;
    private string? text;

    public string Of(T number)
    {
        if (text is null || !value.Equals(number))
        {
            value = number;
            text = number.ToString(null, CultureInfo.InvariantCulture);
        }

        return text;
    }
}
