/*
 * Runs a script assignment along a route chosen once, in the constructor. When the value's type is
 * exactly the target's and of a number or boolean kind, the constructor records a typed route to a
 * script variable, an array element or a number property; otherwise the value travels as an object
 * through Eval and the target's Affect. Statements run through Store and compiled loops through
 * CompileStore, and both read the same recorded route, so a change to one must be matched in the
 * other. Eval serves callers that need the assigned value.
 */
using LinqExpression = System.Linq.Expressions.Expression;

namespace VelmScript;

/// <summary>
/// <c>x = v</c> (also declarations and compound assignments): evaluates the value, stores it, yields it. A script
/// variable whose declared type is the value's own number or boolean type is stored without boxing.
/// </summary>
public class Affectation : Expression
{
    private readonly Expression _variable;

    private readonly Expression? _value;

    /// <summary>
    /// Set only when the typed route leads to a script variable; Store and CompileStore test it
    /// before they look at _typedStore.
    /// </summary>
    private readonly VariableDefinition? _typedTarget;

    /// <summary>
    /// Meaningful only while _typedTarget is set or _typedStore is not None; the typed stores pick
    /// their evaluation method by it.
    /// </summary>
    private readonly ValueKind _typedKind;

    // Which typed store the target takes when it is no script variable: an element of a number array or a number
    // property, the target node itself then being the indexer or the property.
    private readonly TypedStore _typedStore;

    private enum TypedStore : byte
    {
        None,
        Element,
        Property,
    }

    /// <summary>Whether running it only puts a literal (or nothing) into a script variable: it calls no code.</summary>
    public bool StoresALiteralInAVariable => _variable is ScriptVariableReference && _value is null or TerminalExpression or NullExpression;

    public Affectation(Token? token, Expression variable, Expression? value)
        : base(token?.line ?? 0)
    {
        // A target that cannot tell its type counts as object, which accepts null.
        var targetType = variable.GetEvalType() ?? typeof(object);
        var answer = 0;
        if (value is NullExpression)
        {
            if (!IsTypeNullable(targetType))
            {
                throw new CompilationException(token, string.Format("{0} left value is not nullable in affectation", targetType));
            }
        }
        else if (value is not null)
        {
            // A negative answer means that no conversion exists. It is thrown only after the
            // read-only check, so a read-only target is reported first; the initial 0 lets a null
            // literal or a missing value pass.
            answer = TypeConversion.CanConvert(value.GetEvalType() ?? typeof(object), targetType);
        }

        _variable = variable;
        _value = value;
        if (!variable.CanBeAffected)
        {
            throw new CompilationException(token, "Left value is read-only in affectation");
        }

        if (answer < 0)
        {
            throw new CompilationException(token, string.Format("Cannot convert from {0} to {1} in affectation", value!.GetEvalType(), targetType));
        }

        // The types must be equal because the typed route converts nothing: an int value for an
        // int variable goes through SetInt, while an int value for a long variable leaves every
        // typed field unset and goes through Affect.
        if (variable is ScriptVariableReference reference && value is not null && value.GetEvalType() == targetType)
        {
            _typedKind = ScriptNumber.KindOf(targetType);
            // A type such as string has kind None and must leave the target null, or StoreTyped
            // would evaluate the value as a boolean in its default case.
            _typedTarget = _typedKind == ValueKind.None ? null : reference.variable;
        }
        else if (variable is IndexerExpression { elementKind: not ValueKind.None } element && value is not null && value.GetEvalType() == targetType)
        {
            _typedKind = element.elementKind;
            _typedStore = TypedStore.Element;
        }
        else if (variable is PropertyReference { numberProperty.canWrite: true } && value is not null && value.GetEvalType() == targetType)
        {
            _typedKind = ScriptNumber.KindOf(targetType);
            _typedStore = TypedStore.Property;
        }
    }

    public Expression variable => _variable;

    /// <summary>
    /// Reference types and Nullable types accept null: string and int? give true, int gives false.
    /// AsExpression applies the same test to its target type.
    /// </summary>
    public static bool IsTypeNullable(Type type) => !type.IsValueType || Nullable.GetUnderlyingType(type) is not null;

    public override object? Eval(Type? context)
    {
        if (_value is null)
        {
            // A declaration without a value stores nothing here and yields null.
            return null;
        }

        if (_typedTarget is not null)
        {
            StoreTyped(_typedTarget, _value);
            // The value is read back from the variable, so the expression is evaluated once only;
            // this read returns an object, which is why Store does not come through here.
            return _typedTarget.GetValue();
        }

        // The target's type is passed as the context of the evaluation. Typed elements and
        // properties also take this path when the assigned value is wanted.
        var value = _value.Eval(_variable.GetEvalType());
        _variable.Affect(value);
        return value;
    }

    public override void ExecuteVirtual(FlowControl flowControl) => Store();

    public override Type? GetEvalType() => _variable.GetEvalType();

    /// <summary>Runs the assignment for its effect only: the typed store keeps numbers unboxed.</summary>
    protected void Store()
    {
        if (_typedTarget is not null)
        {
            StoreTyped(_typedTarget, _value!);
        }
        else if (_typedStore == TypedStore.Element)
        {
            StoreElement((IndexerExpression)_variable, _value!);
        }
        else if (_typedStore == TypedStore.Property)
        {
            // Properties have two typed stores only, so an int is widened to long and a float to
            // double before the call.
            var property = (PropertyReference)_variable;
            if (_typedKind is ValueKind.Int or ValueKind.Long)
            {
                property.StoreLong(_value!.EvalLong());
            }
            else
            {
                property.StoreDouble(_value!.EvalDouble());
            }
        }
        else
        {
            // Reached when no typed route was recorded, and also for a missing value, which Eval
            // turns into no action.
            Eval(null);
        }
    }

    internal override LinqExpression CompileRun(LoopCompiler compiler) => CompileStore(compiler);

    /// <summary><see cref="Store"/> in a compiled loop: the typed stores spelt out, any other store called.</summary>
    private protected LinqExpression CompileStore(LoopCompiler compiler)
    {
        if (_typedTarget is not null)
        {
            // The call is bound to this very variable object, held by the compiler, and the setter
            // is looked up by the name "Set" and the kind; renaming the setters of
            // VariableDefinition would break it at run time only.
            return LinqExpression.Call(compiler.Hold(_typedTarget), LoopCompiler.KindMethod(typeof(VariableDefinition), "Set", _typedKind), compiler.Value(_value!, _typedKind));
        }

        if (_typedStore == TypedStore.Element)
        {
            return ((IndexerExpression)_variable).CompileStore(compiler, compiler.Value(_value!, _typedKind));
        }

        if (_typedStore == TypedStore.Property)
        {
            // The same widening as in Store: Int becomes Long and Float becomes Double, and the
            // value is compiled in the widened kind to match the method's parameter.
            var kind = _typedKind is ValueKind.Int or ValueKind.Long ? ValueKind.Long : ValueKind.Double;
            return LinqExpression.Call(compiler.Hold((PropertyReference)_variable), LoopCompiler.KindMethod(typeof(PropertyReference), "Store", kind), compiler.Value(_value!, kind));
        }

        // Store is found by reflection as a non-public instance method: made public it would no
        // longer be found, and an overload would make the lookup ambiguous.
        return LinqExpression.Call(compiler.Hold(this), typeof(Affectation).GetMethod(nameof(Store), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!);
    }

    private void StoreElement(IndexerExpression target, Expression value)
    {
        switch (_typedKind)
        {
            case ValueKind.Int:
                target.StoreInt(value.EvalInt());
                break;
            case ValueKind.Long:
                target.StoreLong(value.EvalLong());
                break;
            case ValueKind.Float:
                target.StoreFloat(value.EvalFloat());
                break;
            case ValueKind.Double:
                target.StoreDouble(value.EvalDouble());
                break;
            // Kinds not listed above are evaluated as booleans; the constructor keeps None away
            // from here, and a new number kind would need its own case.
            default:
                target.StoreBool(value.EvalBool());
                break;
        }
    }

    /// <summary>
    /// Evaluates and stores in the one kind chosen by the constructor, so neither step makes an
    /// object of the value. As in StoreElement, the default case is the boolean one.
    /// </summary>
    private void StoreTyped(VariableDefinition target, Expression value)
    {
        switch (_typedKind)
        {
            case ValueKind.Int:
                target.SetInt(value.EvalInt());
                break;
            case ValueKind.Long:
                target.SetLong(value.EvalLong());
                break;
            case ValueKind.Float:
                target.SetFloat(value.EvalFloat());
                break;
            case ValueKind.Double:
                target.SetDouble(value.EvalDouble());
                break;
            default:
                target.SetBool(value.EvalBool());
                break;
        }
    }
}
