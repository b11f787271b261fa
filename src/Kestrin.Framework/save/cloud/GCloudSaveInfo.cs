/*
 * Attributes on a class and its properties declare a remote table and its columns, and reflection
 * gathers them into one GCloudSaveInfo per type. GetSaveInfosForObject builds that record on the
 * first request and returns the same instance afterwards, while CanSave reads only the class
 * attribute. Both go through GetDBInfosForObject, and the two static dictionaries keep results for
 * the life of the process.
 */
using System.Reflection;

namespace Framework.SaveManagement;

/// <summary>Declares the remote table of a saved class for a database provider.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class GCloudDBAttribute : Attribute
{
    public string? ResourceName { get; set; }

    public bool Updatable { get; set; } = true;

    public bool Deletable { get; set; }

    public float SendDelay { get; set; }

    public bool Dependent { get; set; }
}

/// <summary>Names the remote column of a saved property.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class GCloudDBFieldNameAttribute : Attribute
{
    private string _name = string.Empty;

    /// <summary>
    /// Assigns through the property, so a null or empty column name throws when reflection creates
    /// the attribute.
    /// </summary>
    public GCloudDBFieldNameAttribute(string name) => Name = name;

    public string Name
    {
        get => _name;
        set
        {
            if (string.IsNullOrEmpty(value))
            {
                throw new ArgumentNullException(nameof(value));
            }

            _name = value;
        }
    }

    public string? SharedTable { get; set; }

    public string? SharedColumn { get; set; }

    /// <summary>
    /// Needs both halves: a SharedTable without a SharedColumn gives false.
    /// </summary>
    public bool isShared => !string.IsNullOrEmpty(SharedTable) && !string.IsNullOrEmpty(SharedColumn);
}

/// <summary>The cached remote-table declaration of a saved class and its named properties.</summary>
public sealed class GCloudSaveInfo
{
    private static readonly Dictionary<Type, GCloudDBAttribute> _dbInfos = new();
    private static readonly Dictionary<Type, GCloudSaveInfo> _saveInfos = new();

    /// <summary>
    /// Attribute equality compares field values, so two properties declaring the same name, table
    /// and column collide as keys, and Add throws.
    /// </summary>
    private readonly Dictionary<GCloudDBFieldNameAttribute, string> _fieldInfo = new();

    private GCloudSaveInfo(GCloudDBAttribute? dbInfo) => DBInfo = dbInfo;

    public GCloudDBAttribute? DBInfo { get; }

    public IReadOnlyDictionary<GCloudDBFieldNameAttribute, string> FieldInfos => _fieldInfo;

    /// <summary>
    /// False for a class without the attribute as well as for a dependent one.
    /// </summary>
    public static bool CanSave(Type type) => GetDBInfosForObject(type) is { Dependent: false };

    public static GCloudSaveInfo GetSaveInfosForObject(Type type)
    {
        if (_saveInfos.TryGetValue(type, out var cached))
        {
            return cached;
        }

        var info = new GCloudSaveInfo(GetDBInfosForObject(type));
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.GetCustomAttribute<GCloudDBFieldNameAttribute>(true) is { } field)
            {
                info.AddFieldInfo(field, property.Name);
            }
        }

        // Stored only after the loop, so an exception while reading properties leaves no
        // half-filled record cached.
        _saveInfos[type] = info;
        return info;
    }

    public void AddFieldInfo(GCloudDBFieldNameAttribute field, string propertyName) => _fieldInfo.Add(field, propertyName);

    private static GCloudDBAttribute? GetDBInfosForObject(Type type)
    {
        if (_dbInfos.TryGetValue(type, out var cached))
        {
            return cached;
        }

        var attribute = type.GetCustomAttribute<GCloudDBAttribute>(true);
        // Only a found attribute is cached; an undeclared type is looked up by reflection on each
        // call.
        if (attribute is not null)
        {
            _dbInfos[type] = attribute;
        }

        return attribute;
    }
}
