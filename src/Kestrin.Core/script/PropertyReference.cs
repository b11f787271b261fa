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

    public PropertyReference(Token token, Expression varReference, ParsingContext? context)
        : base(token.line, context)
    {
        _varReference = varReference;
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
    }

    /// <summary>The event this member names, or null for a property or field.</summary>
    public EventInfo? eventInfo => _eventInfo;

    /// <summary>The object the member belongs to (null for a static member); no object fails as a missing target.</summary>
    public object? EvaluateTarget() => Target(null);

    public override bool CanBeRead => _propertyInfo?.CanRead ?? true;

    public override bool CanBeAffected => _propertyInfo?.CanWrite ?? true;

    public override object? Eval(Type? context)
    {
        var target = Target(context);
        if (_propertyInfo is not null)
        {
            return _propertyInfo.GetValue(target);
        }

        return _fieldInfo?.GetValue(target);
    }

    public override void Affect(object? val)
    {
        var target = Target(null);
        if (_propertyInfo is not null)
        {
            _propertyInfo.SetValue(target, val);
        }
        else
        {
            _fieldInfo?.SetValue(target, val);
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
