using System.Globalization;
using Framework.Data;

namespace Framework;

public static partial class ScriptUtils
{
    public static string? GetTypeName(object obj) => obj.GetType().FullName;

    /// <summary>The enumeration value numbered <paramref name="val"/>; any other target type is logged and gives null.</summary>
    public static object? Convert(object val, Type? typeTo)
    {
        if (typeTo is { IsEnum: true })
        {
            return Enum.ToObject(typeTo, val);
        }

        Log.Error("Convert {0} to {1} - Not implemented yet", val, typeTo);
        return null;
    }

    public static object? Convert(object val, string typeTo) => Convert(val, GetType(typeTo));

    public static object? GetDefault(Type type) => type.IsValueType ? Activator.CreateInstance(type) : null;

    public static T ToEnum<T>(int val)
        where T : struct, Enum => (T)Enum.ToObject(typeof(T), val);

    public static T PickRandom<T>()
        where T : struct, Enum => ContainerHelper.PickRandom(Enum.GetValues<T>());

    /// <summary>The array itself: lets a script pass several values as one array.</summary>
    public static T[] CreateArray<T>(params T[] values) => values;

    public static string[] CreateArrayOfString(params object[] allParams)
    {
        var texts = new string[allParams.Length];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = (string)allParams[i];
        }

        return texts;
    }

    /// <summary>True for null, empty, or a text made only of characters up to 32 and of 127.</summary>
    public static bool IsNullOrBlank(string? str)
    {
        if (str is null)
        {
            return true;
        }

        foreach (var c in str)
        {
            if (c > ' ' && c != '\u007f')
            {
                return false;
            }
        }

        return true;
    }

    public static bool IsFirstDatePreviousSecond(DateTime firstDateTime, DateTime secondDateTime) => firstDateTime < secondDateTime;

    /// <summary>The 32-bit decimal integer of the text (sign and surrounding white space allowed), or null.</summary>
    public static IntData? ParseInt(string? s) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? new IntData { value = value } : null;

    /// <summary>The action as the tween library's callback (null stays null), for script code that hands actions to tweens.</summary>
    public static Helm.TweenCallback? ConvertTweenCallback(Action? cb) => cb is null ? null : new Helm.TweenCallback(cb);

    public static void DebugInspector(object? obj) => Log.Debug("Debug " + obj);

    /// <summary>Logs the public static methods of the named type, inherited ones included.</summary>
    public static void DebugDisplayAllFunctions(string typeName)
    {
        var type = AssemblyHelper.FindType(typeName);
        if (type is null)
        {
            Log.Trace("Could find type '{0}'", typeName);
            return;
        }

        var methods = type.GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.FlattenHierarchy);
        var lines = new string[methods.Length];
        for (var i = 0; i < methods.Length; i++)
        {
            lines[i] = methods[i].ToString()!;
        }

        Log.Trace("All methods:\n{0}", string.Join("\n", lines));
    }
}
