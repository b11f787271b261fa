namespace Framework;

/// <summary>
/// The base of the markers that tell an inspector how to show or edit a field. They only hold the arguments
/// given where they are attached; the running program never reads them.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
public abstract class InspectorAttribute : Attribute
{
}

/// <summary>A field shown but not editable.</summary>
public sealed class ReadOnlyAttribute : InspectorAttribute
{
}

/// <summary>A field that may be edited.</summary>
public sealed class CanEditAttribute : InspectorAttribute
{
}

/// <summary>A field naming a resource to validate, with <see cref="pathPrefix"/> put in front of its value.</summary>
public sealed class ResourcesValidatorAttribute : InspectorAttribute
{
    public string pathPrefix = string.Empty;

    public ResourcesValidatorAttribute()
    {
    }

    public ResourcesValidatorAttribute(string pathPrefix) => this.pathPrefix = pathPrefix;
}

/// <summary>A range of two numbers edited between <see cref="min"/> and <see cref="max"/>, with a slider when <see cref="useSlider"/> is set.</summary>
public sealed class MinMaxSliderAttribute : InspectorAttribute
{
    public float max;
    public float min;
    public bool useSlider = true;

    public MinMaxSliderAttribute(float min, float max, bool useSlider = true)
    {
        this.min = min;
        this.max = max;
        this.useSlider = useSlider;
    }
}

/// <summary>A field shown as a button that calls the method <see cref="methodName"/> of the marked object; <see cref="mini"/> selects the small form.</summary>
public sealed class ButtonAttribute : InspectorAttribute
{
    public string methodName;
    public bool mini;

    public ButtonAttribute(string MethodName, bool _mini = false)
    {
        methodName = MethodName;
        mini = _mini;
    }
}

/// <summary>A field whose display depends on the fields it names; the flags qualify the condition.</summary>
public sealed class ConditionalHideAttribute : InspectorAttribute
{
    public string ConditionalSourceField = string.Empty;
    public string ConditionalSourceField2 = string.Empty;
    public bool InverseSourceField2;
    public bool HideInInspector;
    public bool Inverse;

    public ConditionalHideAttribute(string conditionalSourceField) => ConditionalSourceField = conditionalSourceField;

    public ConditionalHideAttribute(string conditionalSourceField, bool hideInInspector)
        : this(conditionalSourceField) => HideInInspector = hideInInspector;

    public ConditionalHideAttribute(string conditionalSourceField, bool hideInInspector, bool inverse)
        : this(conditionalSourceField, hideInInspector) => Inverse = inverse;
}

/// <summary>A help box showing <see cref="messageText"/> at the level <see cref="type"/> beside the field, under a condition on other fields.</summary>
public sealed class ConditionalHelpBoxAttribute : InspectorAttribute
{
    public string ConditionalSourceField = string.Empty;
    public string ConditionalSourceField2 = string.Empty;
    public bool InverseSourceField2;
    public bool Inverse;
    public string messageText = string.Empty;
    public MessageType type;

    public ConditionalHelpBoxAttribute(string _conditionalSourceField, string _helpMessage, MessageType _type = MessageType.Warning, bool _inverse = false)
    {
        ConditionalSourceField = _conditionalSourceField;
        messageText = _helpMessage;
        type = _type;
        Inverse = _inverse;
    }

    public enum MessageType
    {
        None = 0,
        Info = 1,
        Warning = 2,
        Error = 3,
    }
}

/// <summary>A field of a flags enumeration, labelled <see cref="enumName"/> when a name is given.</summary>
public sealed class EnumFlagAttribute : InspectorAttribute
{
    public string? enumName;

    public EnumFlagAttribute()
    {
    }

    public EnumFlagAttribute(string name) => enumName = name;
}

/// <summary>A reference to a data object shown expanded in place.</summary>
public sealed class ExpandableAttribute : InspectorAttribute
{
    public bool alwaysExpanded;
    public bool scriptableConfigMode;

    public ExpandableAttribute(bool alwaysExpanded = false, bool scriptableConfigMode = false)
    {
        this.alwaysExpanded = alwaysExpanded;
        this.scriptableConfigMode = scriptableConfigMode;
    }
}
