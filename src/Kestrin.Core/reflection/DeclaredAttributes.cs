using System.Reflection;

namespace Framework.Reflection;

/// <summary>
/// The attributes of one kind a type itself declares, made from the type's metadata: each is constructed and its
/// named arguments set by the attribute's own code, in the order declared. Made by the runtime instead, each
/// attribute's setters are called through reflection, which compiles an invoker for every setter used twice.
/// </summary>
public static class DeclaredAttributes
{
    /// <summary>Sets the named argument <paramref name="name"/> of <paramref name="attribute"/> to <paramref name="value"/>, as written on the type.</summary>
    public delegate void NamedArgumentSetter<in T>(T attribute, string name, object? value);

    /// <summary>The attributes of type <typeparamref name="T"/> declared on <paramref name="type"/> (not inherited).</summary>
    public static List<T> Of<T>(Type type, NamedArgumentSetter<T> set)
        where T : Attribute, new()
    {
        var found = new List<T>();
        foreach (var data in type.GetCustomAttributesData())
        {
            if (data.AttributeType != typeof(T))
            {
                continue;
            }

            var attribute = new T();
            foreach (var argument in data.NamedArguments)
            {
                set(attribute, argument.MemberName, argument.TypedValue.Value);
            }

            found.Add(attribute);
        }

        return found;
    }

    /// <summary>An array argument's texts: the metadata holds an array as a list of typed values, and a null array as null.</summary>
    public static string[]? Texts(object? value) =>
        value is IReadOnlyCollection<CustomAttributeTypedArgument> elements ? [.. elements.Select(static e => (string)e.Value!)] : null;
}
