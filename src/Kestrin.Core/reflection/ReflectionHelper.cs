using System.Reflection;

namespace Framework.Reflection;

/// <summary>Member listing, field and property reading by name, attribute and static tests, variable-length arguments.</summary>
public static class ReflectionHelper
{
    private const BindingFlags AllInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Whether the parameter is a variable-length tail (<c>params</c>).</summary>
    public static bool IsParams(ParameterInfo param) => param.IsDefined(typeof(ParamArrayAttribute), false);

    /// <summary>A new array of element type <paramref name="type"/> holding the same elements, stored one by one.</summary>
    public static Array ConvertToTypedArray(Array array, Type type)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (type == typeof(object))
        {
            throw new ArgumentException("type", nameof(type));
        }

        var typed = Array.CreateInstance(type, array.Length);
        for (var i = 0; i < array.Length; i++)
        {
            typed.SetValue(array.GetValue(i), i);
        }

        return typed;
    }

    /// <summary>
    /// The type's members of the given kinds, in the platform's order, without properties that have no public getter
    /// and without members that bear one of <paramref name="excludingAttr"/>.
    /// </summary>
    public static List<MemberInfo> GetMembers(Type type, BindingFlags bindingFlags, MemberTypes memberTypes, params Type[]? excludingAttr)
    {
        var result = new List<MemberInfo>();
        foreach (var member in type.GetMembers(bindingFlags))
        {
            if ((member.MemberType & memberTypes) == 0
                || (member is PropertyInfo property && property.GetGetMethod() is null)
                || (excludingAttr is { Length: > 0 } && HasAnyAttribute(member, excludingAttr)))
            {
                continue;
            }

            result.Add(member);
        }

        return result;
    }

    /// <summary>The value of the object's first instance field or property of that name (declared or inherited), or null.</summary>
    public static object? GetObjectFieldValue(object obj, string fieldName, bool caseSensitive)
    {
        var wanted = caseSensitive ? fieldName : fieldName.ToLowerInvariant();
        for (var type = obj.GetType(); type is not null; type = type.BaseType)
        {
            foreach (var member in GetMembers(type, AllInstance | BindingFlags.DeclaredOnly, MemberTypes.Field | MemberTypes.Property))
            {
                var name = caseSensitive ? member.Name : member.Name.ToLowerInvariant();
                if (name == wanted)
                {
                    return GetFieldOrPropertyValue(member, obj);
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Reads a field, or a property through its public getter; a static member is read without the instance.
    /// An instance member with no instance gives null; any failure gives the text "null".
    /// </summary>
    public static object? GetFieldOrPropertyValue(MemberInfo m, object? instance)
    {
        try
        {
            switch (m)
            {
                case FieldInfo field:
                    return field.IsStatic ? field.GetValue(null) : instance is null ? null : field.GetValue(instance);
                case PropertyInfo property:
                    var getter = property.GetGetMethod() ?? throw new MissingMethodException(property.Name);
                    return getter.IsStatic ? getter.Invoke(null, null) : instance is null ? null : getter.Invoke(instance, null);
                default:
                    throw new ArgumentException(m.MemberType.ToString(), nameof(m));
            }
        }
        catch (Exception)
        {
            return "null";
        }
    }

    public static Type GetFieldOrPropertyType(MemberInfo info) => info switch
    {
        FieldInfo field => field.FieldType,
        PropertyInfo property => property.PropertyType,
        _ => throw new ArgumentException("Member type '" + info.MemberType + "' is not valid."),
    };

    public static bool HasAttribute(MemberInfo member, Type attributeType) => member.IsDefined(attributeType, true);

    public static bool HasAnyAttribute(MemberInfo member, Type[] attributeTypes)
    {
        foreach (var attributeType in attributeTypes)
        {
            if (member.IsDefined(attributeType, true))
            {
                return true;
            }
        }

        return false;
    }

    public static bool IsStatic(MemberInfo info) => info switch
    {
        FieldInfo field => field.IsStatic,
        PropertyInfo property => (property.GetGetMethod() ?? property.GetSetMethod())?.IsStatic ?? false,
        MethodInfo method => method.IsStatic,
        _ => throw new NotImplementedException(info.MemberType + " is not handled by this function"),
    };
}
