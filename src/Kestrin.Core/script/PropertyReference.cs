using System.Reflection;

namespace VelmScript;

/// <summary><c>target.name</c>: a property, field or event, bound once at construction; static when the target is a type constant.</summary>
public sealed class PropertyReference : Expression
{
    private readonly Expression _varReference;

    private readonly bool _isStatic;

    private readonly FieldInfo? _fieldInfo;

    private readonly PropertyInfo? _propertyInfo;

    private readonly EventInfo? _eventInfo;

    // Set for an instance number property of a class: read and written through typed delegates.
    private readonly NumberProperty? _number;

    private readonly int _column;

    public PropertyReference(Token token, Expression varReference)
        : base(token.line)
    {
        _varReference = varReference;
        _column = token.column;
        var searched = MemberTarget.Resolve(varReference, out _isStatic);
        var name = token.value;
        _propertyInfo = MethodResolution.GetProperty(searched, name, _isStatic);
        if (_propertyInfo is null)
        {
            _fieldInfo = MethodResolution.GetField(searched, name, _isStatic);
            if (_fieldInfo is null)
            {
                _eventInfo = MethodResolution.GetEvent(searched, name, _isStatic);
            }
        }

        MemberInfo member = (MemberInfo?)_propertyInfo ?? (MemberInfo?)_fieldInfo ?? _eventInfo
            ?? throw new CompilationException(token, string.Format("'{1}' does not contain a definition for '{0}'", name, searched.FullName));
        ScriptReach.EnsureReachable(member, searched, token);
        _number = !_isStatic && _propertyInfo is not null ? NumberProperty.For(_propertyInfo) : null;
    }

    /// <summary>The typed accessor of a number property, or null.</summary>
    public NumberProperty? numberProperty => _number;

    /// <summary>The event this member names, or null for a property or field.</summary>
    public EventInfo? eventInfo => _eventInfo;

    /// <summary>The object the member belongs to (null for a static member); no object fails as a missing target.</summary>
    public object? EvaluateTarget() => Target(null);

    public override int Column => _column;

    public override bool CanBeRead => _propertyInfo?.CanRead ?? true;

    public override bool CanBeAffected => _propertyInfo?.CanWrite ?? true;

    public override object? Eval(Type? context)
    {
        var target = Target(context);
        try
        {
            return _propertyInfo is not null ? _propertyInfo.GetValue(target) : _fieldInfo?.GetValue(target);
        }
        catch (Exception e)
        {
            throw NativeFailure(e);
        }
    }

    public override int EvalInt() => _number is not null ? (int)_number.GetLong(Target(null)!) : base.EvalInt();

    public override long EvalLong() => _number is not null ? _number.GetLong(Target(null)!) : base.EvalLong();

    public override float EvalFloat() => _number is not null ? (float)_number.GetDouble(Target(null)!) : base.EvalFloat();

    public override double EvalDouble() => _number is not null ? _number.GetDouble(Target(null)!) : base.EvalDouble();

    /// <summary>Typed stores into a number property (see <see cref="numberProperty"/>); the target is evaluated after the value.</summary>
    public void StoreLong(long value) => _number!.SetLong(Target(null)!, value);

    public void StoreDouble(double value) => _number!.SetDouble(Target(null)!, value);

    public override void Affect(object? val)
    {
        var target = Target(null);
        try
        {
            if (_propertyInfo is not null)
            {
                _propertyInfo.SetValue(target, val);
            }
            else
            {
                _fieldInfo?.SetValue(target, val);
            }
        }
        catch (Exception e)
        {
            throw NativeFailure(e);
        }
    }

    public override Type? GetEvalType() => _propertyInfo?.PropertyType ?? _fieldInfo?.FieldType ?? _eventInfo?.EventHandlerType;

    public override string ToString() => _propertyInfo is null
        ? string.Format("Property {0} evaluated from null", _varReference)
        : string.Format("Property {0} evaluated from {1}", _varReference, _propertyInfo);

    private object? Target(Type? context)
    {
        if (_isStatic)
        {
            return null;
        }

        return _varReference.Eval(context) ?? throw new RunTimeException(this, "TargetException: Non-static field requires a target");
    }
}

/// <summary>Where a member access searches: the type a type constant names (static access), else the target's static type.</summary>
internal static class MemberTarget
{
    public static Type Resolve(Expression target, out bool isStatic)
    {
        // Only a type constant names a type; any other node yielding a type object is evaluated at run time like a value.
        if (target is TerminalExpression && target.Eval(null) is Type named)
        {
            isStatic = true;
            return named;
        }

        isStatic = false;
        return target.GetEvalType() ?? typeof(object);
    }
}
