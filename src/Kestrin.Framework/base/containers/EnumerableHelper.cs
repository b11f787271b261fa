using System.Collections;

namespace Framework;

/// <summary>Indexed access into any sequence and flag tests on enumerations.</summary>
public static class EnumerableHelper
{
    /// <summary>The element at <paramref name="index"/>, counting from the end when negative; the default outside the sequence.</summary>
    public static T? GetIndexed<T>(IEnumerable<T> sequence, int index)
    {
        if (index < 0)
        {
            index += sequence.Count();
        }

        if (index < 0)
        {
            return default;
        }

        using var enumerator = sequence.GetEnumerator();
        for (var i = 0; enumerator.MoveNext(); i++)
        {
            if (i == index)
            {
                return enumerator.Current;
            }
        }

        return default;
    }

    /// <summary>As the typed form; every element visited must be a <typeparamref name="T"/> (or absent), else an invalid cast.</summary>
    public static T? GetIndexed<T>(IEnumerable sequence, int index)
    {
        if (index < 0)
        {
            foreach (var item in sequence)
            {
                index++;
            }
        }

        if (index < 0)
        {
            return default;
        }

        var enumerator = sequence.GetEnumerator();
        try
        {
            for (var i = 0; enumerator.MoveNext(); i++)
            {
                var current = enumerator.Current is null ? default : (T)enumerator.Current;
                if (i == index)
                {
                    return current;
                }
            }

            return default;
        }
        finally
        {
            (enumerator as IDisposable)?.Dispose();
        }
    }

    /// <summary>True when the two values share at least one set bit.</summary>
    public static bool HasFlag(Enum flag, Enum e) =>
        Type.GetTypeCode(Enum.GetUnderlyingType(e.GetType())) switch
        {
            TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64 =>
                (Convert.ToUInt64(flag, System.Globalization.CultureInfo.InvariantCulture) & Convert.ToUInt64(e, System.Globalization.CultureInfo.InvariantCulture)) != 0,
            _ => (Convert.ToInt64(flag, System.Globalization.CultureInfo.InvariantCulture) & Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)) != 0,
        };
}
