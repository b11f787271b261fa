using System.Globalization;
using System.Reflection;
using System.Text;
using VelmScript;

namespace Framework;

/// <summary>Primitive type names and kinds, friendly type names, lenient value conversion, interface and attribute queries.</summary>
public static class TypeHelper
{
    public enum FAST_TYPE
    {
        STRING = 0,
        OBJECT = 1,
        BOOL = 2,
        BYTE = 3,
        SBYTE = 4,
        CHAR = 5,
        FLOAT = 6,
        DOUBLE = 7,
        DECIMAL = 8,
        SHORT = 9,
        INT = 10,
        LONG = 11,
        USHORT = 12,
        UINT = 13,
        ULONG = 14,
        VOID = 15,
    }

    public sealed class TypeTool(string name, FAST_TYPE customId)
    {
        public string name { get; } = name;

        public FAST_TYPE customId { get; } = customId;
    }

    private static readonly Dictionary<Type, TypeTool> _typeTools = new()
    {
        [typeof(string)] = new TypeTool("string", FAST_TYPE.STRING),
        [typeof(object)] = new TypeTool("object", FAST_TYPE.OBJECT),
        [typeof(bool)] = new TypeTool("bool", FAST_TYPE.BOOL),
        [typeof(byte)] = new TypeTool("byte", FAST_TYPE.BYTE),
        [typeof(sbyte)] = new TypeTool("sbyte", FAST_TYPE.SBYTE),
        [typeof(char)] = new TypeTool("char", FAST_TYPE.CHAR),
        [typeof(float)] = new TypeTool("float", FAST_TYPE.FLOAT),
        [typeof(double)] = new TypeTool("double", FAST_TYPE.DOUBLE),
        [typeof(decimal)] = new TypeTool("decimal", FAST_TYPE.DECIMAL),
        [typeof(short)] = new TypeTool("short", FAST_TYPE.SHORT),
        [typeof(int)] = new TypeTool("int", FAST_TYPE.INT),
        [typeof(long)] = new TypeTool("long", FAST_TYPE.LONG),
        [typeof(ushort)] = new TypeTool("ushort", FAST_TYPE.USHORT),
        [typeof(uint)] = new TypeTool("uint", FAST_TYPE.UINT),
        [typeof(ulong)] = new TypeTool("ulong", FAST_TYPE.ULONG),
        [typeof(void)] = new TypeTool("void", FAST_TYPE.VOID),
        [typeof(VelmScriptCompiler.VoidType)] = new TypeTool("void", FAST_TYPE.VOID),
    };

    /// <summary>The primitive name and kind of a type, or null when the type is not one of the table's.</summary>
    public static TypeTool? GetTypeTool(Type type) => _typeTools.GetValueOrDefault(type);

    /// <summary>A type's name as a C# reader writes it: "int", "System.Collections.Generic.List&lt;int&gt;", "int[]", "Outer.Inner".</summary>
    public static string GetFriendlyName(Type type)
    {
        if (_typeTools.TryGetValue(type, out var tool))
        {
            return tool.name;
        }

        if (type.IsArray)
        {
            return GetFriendlyName(type.GetElementType()!) + "[]";
        }

        var text = type.FullName ?? type.Name;
        if (type.IsGenericType)
        {
            var mark = text.IndexOf('`');
            if (mark > 0)
            {
                text = text[..mark];
            }

            var builder = new StringBuilder(text).Append('<');
            var arguments = type.GetGenericArguments();
            for (var i = 0; i < arguments.Length; i++)
            {
                if (i > 0)
                {
                    builder.Append(", ");
                }

                builder.Append(GetFriendlyName(arguments[i]));
            }

            text = builder.Append('>').ToString();
        }

        return text.Replace('+', '.');
    }

    /// <summary>Whether the type is, or implements, some constructed form of the open generic interface.</summary>
    public static bool ImplementInterface(Type type, Type interfaceType)
    {
        if (type.IsGenericType && interfaceType.IsAssignableFrom(type.GetGenericTypeDefinition()))
        {
            return true;
        }

        foreach (var implemented in type.GetInterfaces())
        {
            if (ImplementInterface(implemented, interfaceType))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Converts a value leniently to the kind of <paramref name="defaultValue"/>: texts are parsed (current culture),
    /// other primitives converted; no value gives the default. Parse and conversion failures reach the caller.
    /// With no default for a reference type, the kind is taken from <typeparamref name="T"/> itself.
    /// </summary>
    public static T FriendlyConvert<T>(object? x, T defaultValue)
    {
        if (x is null)
        {
            return defaultValue;
        }

        if (!_typeTools.ContainsKey(x.GetType()))
        {
            return (T)x;
        }

        var targetType = typeof(T).IsValueType || defaultValue is null ? typeof(T) : defaultValue.GetType();
        var target = _typeTools.GetValueOrDefault(targetType);

        if (x is string text)
        {
            return target is not null && IsConvertibleKind(target.customId) ? (T)Parse(text, target.customId) : (T)x;
        }

        if (target is not null)
        {
            return IsConvertibleKind(target.customId) ? (T)Convert.ChangeType(x, targetType, CultureInfo.CurrentCulture) : (T)x;
        }

        return typeof(T).IsEnum ? (T)Enum.ToObject(typeof(T), Convert.ToInt32(x, CultureInfo.CurrentCulture)) : (T)x;
    }

    /// <summary>
    /// The type's instance methods, public and non-public, that bear an attribute of type <typeparamref name="T"/> (not inherited),
    /// each with its first such attribute; with <paramref name="parameters"/>, only methods whose parameter types are exactly those.
    /// </summary>
    public static List<(MethodInfo method, T attribute)> GetMethodByAtttribute<T>(Type type, Type[]? parameters = null)
        where T : Attribute
    {
        var result = new List<(MethodInfo, T)>();
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var attributes = method.GetCustomAttributes(typeof(T), false);
            if (attributes.Length == 0 || (parameters is not null && !HasParameterTypes(method, parameters)))
            {
                continue;
            }

            result.Add((method, (T)attributes[0]));
        }

        return result;
    }

    private static bool HasParameterTypes(MethodInfo method, Type[] parameters)
    {
        var actual = method.GetParameters();
        if (actual.Length != parameters.Length)
        {
            return false;
        }

        for (var i = 0; i < actual.Length; i++)
        {
            if (actual[i].ParameterType != parameters[i])
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsConvertibleKind(FAST_TYPE kind) =>
        kind is not (FAST_TYPE.STRING or FAST_TYPE.OBJECT or FAST_TYPE.VOID);

    private static object Parse(string text, FAST_TYPE kind)
    {
        var culture = CultureInfo.CurrentCulture;
        return kind switch
        {
            FAST_TYPE.BOOL => bool.Parse(text),
            FAST_TYPE.BYTE => byte.Parse(text, culture),
            FAST_TYPE.SBYTE => sbyte.Parse(text, culture),
            FAST_TYPE.CHAR => char.Parse(text),
            FAST_TYPE.FLOAT => float.Parse(text, culture),
            FAST_TYPE.DOUBLE => double.Parse(text, culture),
            FAST_TYPE.DECIMAL => decimal.Parse(text, culture),
            FAST_TYPE.SHORT => short.Parse(text, culture),
            FAST_TYPE.INT => int.Parse(text, culture),
            FAST_TYPE.LONG => long.Parse(text, culture),
            FAST_TYPE.USHORT => ushort.Parse(text, culture),
            FAST_TYPE.UINT => uint.Parse(text, culture),
            _ => ulong.Parse(text, culture),
        };
    }
}
