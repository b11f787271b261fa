/*
 * Judges from two types alone, without seeing a value, whether one may stand for the other;
 * variable stores and array lengths treat a negative score as refusal.
 */
namespace VelmScript;

/// <summary>Scores how a value of one type passes where another is expected: -1 impossible, 0 unchanged, 1 with a conversion.</summary>
public static class TypeConversion
{
    private static readonly Dictionary<Type, int> typePrecedence = new()
    {
        [typeof(bool)] = 1,
        [typeof(byte)] = 2,
        [typeof(int)] = 3,
        [typeof(short)] = 4,
        [typeof(long)] = 5,
        [typeof(float)] = 6,
        [typeof(double)] = 7,
        [typeof(object)] = 8,
    };

    public static int CanConvert(Type from, Type to)
    {
        // Two ranked types never refuse each other: double to int gives 1 (7 is above 3), int to
        // double gives 0.
        if (typePrecedence.TryGetValue(from, out var fromRank) && typePrecedence.TryGetValue(to, out var toRank))
        {
            return fromRank > toRank ? 1 : 0;
        }

        if (from == to || (from.FullName is not null && from.FullName == to.FullName) || from.IsSubclassOf(to))
        {
            return 0;
        }

        if (from.IsArray && to.IsArray && from.GetElementType() == to.GetElementType())
        {
            return 0;
        }

        if (to.IsAssignableFrom(from)
            || (typeof(Delegate).IsAssignableFrom(to) && (from == typeof(Delegate) || typeof(Delegate).IsAssignableFrom(from))))
        {
            return 1;
        }

        // No ordinary relation holds from here on, so only a target with open type parameters can
        // still pass, and only for a closed source type.
        if (!to.ContainsGenericParameters)
        {
            return -1;
        }

        return from.ContainsGenericParameters ? -1 : 1;
    }
}
