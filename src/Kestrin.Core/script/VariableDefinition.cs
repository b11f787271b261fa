namespace VelmScript;

/// <summary>
/// A script variable with its one value slot: every execution of the code that uses it reads and writes this slot.
/// Stores are checked against the declared type but never converted. Numbers and booleans written by the typed
/// stores live unboxed; a box is made only when the value is read as an object, and then kept until the next store.
/// </summary>
public sealed class VariableDefinition
{
    public enum Usage : byte
    {
        Local = 0,
        Static = 1,
        Argument = 2,
        Return = 3,
        YieldReturn = 4,
    }

    private enum SlotKind : byte
    {
        Boxed,
        Int,
        Long,
        Float,
        Double,
        Bool,
    }

    private Type _type;

    private readonly string _identifier;

    private readonly bool _canAffect;

    // The value as an object; null while a typed store has left only the unboxed form.
    private object? _value;

    private SlotKind _kind;

    private long _integer;

    private double _real;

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
    public void Initialize(object? val)
    {
        if (val is not null)
        {
            Store(val);
            return;
        }

        // A number or truth starts as its unboxed zero: no box is made until the value is read as an object.
        var kind = ScriptNumber.KindOf(_type);
        if (kind == ValueKind.None)
        {
            Store(_type.IsValueType ? Activator.CreateInstance(_type) : null);
            return;
        }

        _kind = kind switch
        {
            ValueKind.Int => SlotKind.Int,
            ValueKind.Long => SlotKind.Long,
            ValueKind.Float => SlotKind.Float,
            ValueKind.Double => SlotKind.Double,
            _ => SlotKind.Bool,
        };
        _integer = 0;
        _real = 0;
        _value = null;
    }

    public object? GetValue() => _kind switch
    {
        SlotKind.Boxed => _value,
        _ => _value ??= _kind switch
        {
            SlotKind.Int => (int)_integer,
            SlotKind.Long => _integer,
            SlotKind.Float => (float)_real,
            SlotKind.Double => _real,
            _ => ScriptNumber.Box(_integer != 0),
        },
    };

    // The typed reads take the common slot kinds inline (a compiled loop gets them without a call); the rest convert as a cast does.
    public int GetInt() => _kind is SlotKind.Int or SlotKind.Long ? (int)_integer : ReadInt();

    public long GetLong() => _kind is SlotKind.Int or SlotKind.Long ? _integer : ReadLong();

    public float GetFloat() => _kind is SlotKind.Float or SlotKind.Double ? (float)_real : ReadFloat();

    public double GetDouble() => _kind is SlotKind.Float or SlotKind.Double ? _real : ReadDouble();

    private int ReadInt() => _kind switch
    {
        SlotKind.Int or SlotKind.Long or SlotKind.Bool => (int)_integer,
        SlotKind.Float or SlotKind.Double => (int)_real,
        _ => ScriptNumber.ToInt(_value),
    };

    private long ReadLong() => _kind switch
    {
        SlotKind.Int or SlotKind.Long or SlotKind.Bool => _integer,
        SlotKind.Float or SlotKind.Double => (long)_real,
        _ => ScriptNumber.ToLong(_value),
    };

    private float ReadFloat() => _kind switch
    {
        SlotKind.Int or SlotKind.Long => _integer,
        SlotKind.Float or SlotKind.Double => (float)_real,
        _ => ScriptNumber.ToFloat(_value),
    };

    private double ReadDouble() => _kind switch
    {
        SlotKind.Int or SlotKind.Long => _integer,
        SlotKind.Float or SlotKind.Double => _real,
        _ => ScriptNumber.ToDouble(_value),
    };

    public bool GetBool() => _kind == SlotKind.Bool ? _integer != 0 : CodeBlock.IsTrue(GetValue());

    /// <summary>Typed stores: the caller guarantees that the declared type is exactly the value's type.</summary>
    public void SetInt(int value) => SetInteger(SlotKind.Int, value);

    public void SetLong(long value) => SetInteger(SlotKind.Long, value);

    public void SetFloat(float value) => SetReal(SlotKind.Float, value);

    public void SetDouble(double value) => SetReal(SlotKind.Double, value);

    public void SetBool(bool value) => SetInteger(SlotKind.Bool, value ? 1 : 0);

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

            Store(null);
            return;
        }

        var valueType = value.GetType();
        if (valueType != _type && TypeConversion.CanConvert(valueType, _type) < 0)
        {
            throw new RunTimeException(string.Format("Can't convert from {0} to {1}", valueType, _type));
        }

        Store(value);
    }

    public override string ToString() => _type.Name + " " + _identifier;

    private void Store(object? value)
    {
        _value = value;
        switch (value)
        {
            case int i:
                _kind = SlotKind.Int;
                _integer = i;
                break;
            case long l:
                _kind = SlotKind.Long;
                _integer = l;
                break;
            case float f:
                _kind = SlotKind.Float;
                _real = f;
                break;
            case double d:
                _kind = SlotKind.Double;
                _real = d;
                break;
            case bool b:
                _kind = SlotKind.Bool;
                _integer = b ? 1 : 0;
                break;
            default:
                _kind = SlotKind.Boxed;
                break;
        }
    }

    private void SetInteger(SlotKind kind, long value)
    {
        _kind = kind;
        _integer = value;
        _value = null;
    }

    private void SetReal(SlotKind kind, double value)
    {
        _kind = kind;
        _real = value;
        _value = null;
    }
}
