using System.Collections;
using System.Numerics;
using Helm;

namespace Framework.DebugHelpers;

/// <summary>
/// The object inspector's navigation: the inspected object as the first level, then each member opened below it,
/// each level with its member records, scroll position and name; booleans can be flipped and list or dictionary
/// elements removed. Values of the "System." namespace (but arrays, lists and dictionaries), enumerations and the
/// engine's vector, quaternion, colour and matrix types are shown, never opened.
/// </summary>
public static partial class GlobalInspectorGUIImpl
{
    public const string ClassPathPreference = "GlobalInspectorGUIImpl.classPath";
    public const string DefaultClassPath = "Gameplaymanager.Instance";

    public static readonly Type[] nonNavigableTypes = [typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Color), typeof(Matrix4x4)];

    private static string? classPathValue;

    static GlobalInspectorGUIImpl() => FrameworkReset.Register(static () =>
    {
        classPathValue = null;
        ResetInspector();
    });

    /// <summary>The path of the object to inspect: the preference at first, then the inspected type's short name.</summary>
    public static string classPath
    {
        get => classPathValue ??= Preferences.GetString(ClassPathPreference, DefaultClassPath);
        set => classPathValue = value;
    }

    public static Type? baseClassType { get; private set; }

    public static List<FieldInfoCustom> memberValues { get; private set; } = new();

    public static List<List<FieldInfoCustom>> fieldList { get; private set; } = new();

    public static List<Vector2> scrollList { get; private set; } = new();

    public static List<string> currentPath { get; private set; } = new();

    public static int currentListIndex { get; private set; }

    public static string filterText { get; private set; } = string.Empty;

    public static string filterTextLower { get; private set; } = string.Empty;

    public static void InspectObject(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ResetInspector();
        baseClassType = obj.GetType();
        classPath = baseClassType.Name;
        AddField(baseClassType, obj);
        currentListIndex = 0;
    }

    public static void AddField(Type fieldType, object? obj) => AddField(new FieldInfoCustom(fieldType, obj));

    /// <summary>Opens a level below the current one for the record.</summary>
    public static void AddField(FieldInfoCustom f)
    {
        ArgumentNullException.ThrowIfNull(f);
        memberValues.Add(f);
        fieldList.Add(FieldInfoCustom.GetAllFieldsFromType(f.type, f.value, f));
        scrollList.Add(Vector2.Zero);
        currentPath.Add(f.name);
        currentListIndex++;
        ClearFilter();
    }

    /// <summary>Lists the deepest level's members again from its record's value.</summary>
    public static void RefreshCurrentField()
    {
        if (currentListIndex < 0 || currentListIndex >= memberValues.Count)
        {
            return;
        }

        var level = memberValues[currentListIndex];
        fieldList[currentListIndex] = FieldInfoCustom.GetAllFieldsFromType(level.type, level.value, level);
    }

    /// <summary>Closes the deepest level.</summary>
    public static void RemoveField()
    {
        if (currentListIndex < 0 || currentListIndex >= memberValues.Count)
        {
            return;
        }

        fieldList.RemoveAt(currentListIndex);
        memberValues.RemoveAt(currentListIndex);
        scrollList.RemoveAt(currentListIndex);
        currentPath.RemoveAt(currentListIndex);
        ClearFilter();
        currentListIndex--;
    }

    public static void ResetInspector()
    {
        baseClassType = null;
        memberValues = new();
        fieldList = new();
        scrollList = new();
        currentPath = new();
        currentListIndex = 0;
        ClearFilter();
    }

    public static GuiLayoutOption GetLayoutOption(float width, float height) => GuiLayoutOption.Size(Screen.width * width, Screen.height * height);

    /// <summary>Draws nothing: the window shows only its Close button.</summary>
    public static bool DrawInspector() => false;

    /// <summary>Whether values of the type can be opened as a level.</summary>
    public static bool TypeIsNavigable(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var fullName = type.FullName ?? type.Name;
        if (fullName.StartsWith("System.", StringComparison.Ordinal) && !type.IsArray && !typeof(IDictionary).IsAssignableFrom(type) && !typeof(IList).IsAssignableFrom(type))
        {
            return false;
        }

        foreach (var plain in nonNavigableTypes)
        {
            if (plain.FullName == fullName)
            {
                return false;
            }
        }

        return !type.IsEnum;
    }

    /// <summary>"name (Type)" from a member called name or id (any case), else the size of an array, list or dictionary, else the type's full name.</summary>
    public static string DisplayName(object value, Type type)
    {
        ArgumentNullException.ThrowIfNull(value);
        ArgumentNullException.ThrowIfNull(type);
        if ((NamedMember(value, "name") ?? NamedMember(value, "id")) is { } named)
        {
            return named + " (" + type.Name + ")";
        }

        switch (value)
        {
            case Array array:
                return type.Name.Replace("[]", "[", StringComparison.Ordinal) + array.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]";
            case IList list:
                var element = type.IsGenericType ? type.GetGenericArguments()[0].FullName : typeof(object).FullName;
                return "IList<" + element + ">[" + list.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]";
            case IDictionary dictionary:
                var arguments = type.IsGenericType ? string.Join(", ", type.GetGenericArguments().Select(a => a.FullName)) : typeof(object).FullName + ", " + typeof(object).FullName;
                return "IDictionary<" + arguments + ">[" + dictionary.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]";
            default:
                return type.FullName ?? type.Name;
        }
    }

    private static string? NamedMember(object value, string memberName)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.IgnoreCase | System.Reflection.BindingFlags.FlattenHierarchy;
        for (var t = value.GetType(); t is not null; t = t.BaseType)
        {
            var found = t.GetField(memberName, flags | System.Reflection.BindingFlags.DeclaredOnly) is { } field
                ? field.GetValue(value)
                : t.GetProperty(memberName, flags | System.Reflection.BindingFlags.DeclaredOnly) is { CanRead: true } property && property.GetIndexParameters().Length == 0 ? ReadSafely(property, value) : null;
            if (found is not null)
            {
                return found.ToString();
            }
        }

        return null;
    }

    private static object? ReadSafely(System.Reflection.PropertyInfo property, object value)
    {
        try
        {
            return property.GetValue(value);
        }
        catch (System.Reflection.TargetInvocationException)
        {
            return null;
        }
    }

    private static void ClearFilter()
    {
        filterText = string.Empty;
        filterTextLower = string.Empty;
    }
}
