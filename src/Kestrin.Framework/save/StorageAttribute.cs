/*
 * Carries a saved class's storage settings, which the property setters check as each value is
 * assigned. Of passes Set to DeclaredAttributes as the callback that applies a named value to an
 * attribute, so values arriving that way meet the same checks as direct assignments.
 */
using Framework.Reflection;

namespace Framework.SaveManagement;

/// <summary>Declared on a saved class: the storage it lives in, its file, how often it is written and whether it is cloud-saved.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class StorageAttribute : Attribute
{
    /// <summary>
    /// Starts empty, a value the setter refuses, so an empty Name or File means it was never
    /// assigned.
    /// </summary>
    private string _name = string.Empty;
    private string _file = string.Empty;
    private float _frequency;

    public string Name
    {
        get => _name;
        set
        {
            if (string.IsNullOrEmpty(value))
            {
                throw new ArgumentNullException(nameof(Name));
            }

            _name = value;
        }
    }

    public string File
    {
        get => _file;
        set
        {
            if (string.IsNullOrEmpty(value))
            {
                throw new ArgumentNullException(nameof(File));
            }

            _file = value;
        }
    }

    public float Frequency
    {
        get => _frequency;
        set
        {
            // Zero passes and equals the default; -0.5 throws and leaves the earlier value in
            // place.
            if (value < 0f)
            {
                throw new ArgumentException("Frequency must be greater than zero", nameof(value));
            }

            _frequency = value;
        }
    }

    public bool CloudSaved { get; set; } = true;

    public SaveFrequency SaveFrequency { get; set; } = SaveFrequency.Frame;

    /// <summary>The storage attributes <paramref name="type"/> declares, in their order (see <see cref="DeclaredAttributes"/>).</summary>
    public static List<StorageAttribute> Of(Type type) => DeclaredAttributes.Of<StorageAttribute>(type, Set);

    /// <summary>
    /// A name without a case is ignored, and a property never passed here keeps its default.
    /// </summary>
    private static void Set(StorageAttribute attribute, string name, object? value)
    {
        switch (name)
        {
            case nameof(Name):
                attribute.Name = (string)value!;
                break;
            case nameof(File):
                attribute.File = (string)value!;
                break;
            case nameof(Frequency):
                // Unboxing needs an exact float: a boxed int or double throws
                // InvalidCastException.
                attribute.Frequency = (float)value!;
                break;
            case nameof(CloudSaved):
                attribute.CloudSaved = (bool)value!;
                break;
            case nameof(SaveFrequency):
                // Unboxing accepts the enum itself or a boxed number of its underlying type.
                attribute.SaveFrequency = (SaveFrequency)value!;
                break;
        }
    }
}
