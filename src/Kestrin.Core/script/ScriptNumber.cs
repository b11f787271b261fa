using System.Globalization;

namespace VelmScript;

/// <summary>The value kinds that evaluate without boxing.</summary>
public enum ValueKind : byte
{
    None,
    Int,
    Long,
    Float,
    Double,
    Bool,
}

/// <summary>
/// Reads a boxed value as a number of the kind an operator works on, without allocating. Numbers convert as a cast
/// does; anything else goes through the platform's general conversion.
/// </summary>
public static class ScriptNumber
{
    public static readonly object True = true;

    public static readonly object False = false;

    public static object Box(bool value) => value ? True : False;

    public static ValueKind KindOf(Type? type) =>
        type == typeof(int) ? ValueKind.Int
        : type == typeof(long) ? ValueKind.Long
        : type == typeof(float) ? ValueKind.Float
        : type == typeof(double) ? ValueKind.Double
        : type == typeof(bool) ? ValueKind.Bool
        : ValueKind.None;

    public static int ToInt(object? value) => value switch
    {
        int i => i,
        long l => (int)l,
        float f => (int)f,
        double d => (int)d,
        short s => s,
        byte b => b,
        char c => c,
        _ => Convert.ToInt32(value, CultureInfo.InvariantCulture),
    };

    public static long ToLong(object? value) => value switch
    {
        int i => i,
        long l => l,
        float f => (long)f,
        double d => (long)d,
        short s => s,
        byte b => b,
        char c => c,
        _ => Convert.ToInt64(value, CultureInfo.InvariantCulture),
    };

    public static float ToFloat(object? value) => value switch
    {
        int i => i,
        long l => l,
        float f => f,
        double d => (float)d,
        short s => s,
        byte b => b,
        char c => c,
        _ => Convert.ToSingle(value, CultureInfo.InvariantCulture),
    };

    public static double ToDouble(object? value) => value switch
    {
        int i => i,
        long l => l,
        float f => f,
        double d => d,
        short s => s,
        byte b => b,
        char c => c,
        _ => Convert.ToDouble(value, CultureInfo.InvariantCulture),
    };
}
