namespace VelmScript;

/// <summary>
/// A script variable with its one value slot: every execution of the code that uses it reads and writes this slot.
/// Stores are checked against the declared type but never converted.
/// </summary>
public sealed class VariableDefinition
{
    public enum Usage
    {
        Local = 0,
        Static = 1,
        Argument = 2,
        Return = 3,
        YieldReturn = 4,
    }

    private Type _type;

    private readonly string _identifier;

    private readonly bool _canAffect;

    private object? _value;

    public VariableDefinition(Type type, string identifier)
        : this(type, identifier, false)
    {
    }

    public VariableDefinition(Type type, string identifier, bool readOnly)
    {
        _type = type;
        _identifier = identifier;
        _canAffect = !readOnly;
    }

    public Usage usage { get; set; } = Usage.Local;

    public Type varType => _type;

    public string identifier => _identifier;

    public bool canAffect => _canAffect;

    /// <summary>Sets the value; null for a value type gives the type's default.</summary>
    public void Initialize(object? val) => _value = val ?? (_type.IsValueType ? Activator.CreateInstance(_type) : null);

    public object? GetValue() => _value;

    public void SetType(Type type) => _type = type;

    /// <summary>Stores a value whose type passes for the declared type; anything else is refused and the old value stays.</summary>
    public void SetValue(object? value)
    {
        if (value is null)
        {
            if (_type.IsValueType)
            {
                throw new RunTimeException(string.Format("Can't convert from null to {0}", _type));
            }

            _value = null;
            return;
        }

        var valueType = value.GetType();
        if (valueType != _type && TypeConversion.CanConvert(valueType, _type) < 0)
        {
            throw new RunTimeException(string.Format("Can't convert from {0} to {1}", valueType, _type));
        }

        _value = value;
    }

    public override string ToString() => _type.Name + " " + _identifier;
}
