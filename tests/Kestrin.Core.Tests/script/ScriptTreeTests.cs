/*
 * Builds expression trees by hand through TreeBuilder, evaluates them and checks values, result
 * types and error texts, mostly without going through script source. Type errors and failed
 * lookups surface when a node is constructed, as a CompilationException, while a null target or a
 * bad store surfaces later, as a RunTimeException. Native serves as the class that scripts call
 * into; its static members and the reach list outlive a test, so the class joins the static state
 * collection.
 */
using VelmScript;

namespace Kestrin.Core.Tests.script;

[Collection(StaticStateCollection.Name)]
public sealed class ScriptTreeTests : IDisposable
{
    private readonly HeadlessHost host = new(FrameworkReset.ResetAll);
    private readonly TreeBuilder t = new();

    public ScriptTreeTests()
    {
        // Has to come before a tree names Native, which scripts cannot reach by default.
        ScriptReach.AllowNameSpace("Kestrin.Core.Tests");
        // The list is static, so entries from an earlier test would still be in it.
        Native.calls.Clear();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Mixed numbers take the wider type: int + float gives the float 3.5 and long - int the long
    /// 3, while 7 / 2 stays an int and gives 3. A string on the left turns both + and * into
    /// concatenation, so "abc" * 2 is "abc2".
    /// </summary>
    public static TheoryData<string, object, object, object> Operations => new()
    {
        { "+", 2, 3, 5 },
        { "+", 2, 1.5f, 3.5f },
        { "-", 5L, 2, 3L },
        { "*", 2.0, 3, 6.0 },
        { "/", 7, 2, 3 },
        { "%", 7, 4, 3 },
        { "<", 1, 2, true },
        { ">=", 1, 2, false },
        { "<=", 2.5, 2.5, true },
        { "==", 1, 1L, true },
        { "!=", "a", "a", false },
        { "+", "abc", 5, "abc5" },
        { "*", "abc", 2, "abc2" },
        { "+", "a", "b", "ab" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void OperatorsBindOnceAndEvaluate(string op, object a, object b, object expected)
    {
        var value = t.Bin(op, t.Const(a), t.Const(b)).Eval(null);

        Assert.Equal(expected, value);
        Assert.IsType(expected.GetType(), value);
    }

    [Fact]
    public void ShortCircuitSkipsTheRightOperand()
    {
        var right = t.Bin("==", t.Call(typeof(Native), "Put", t.Const("x")), t.Const("string"));

        Assert.Equal(false, t.Bin("&&", t.Const(false), right).Eval(null));
        Assert.Equal(true, t.Bin("||", t.Const(true), right).Eval(null));
        // Operand types are checked when the node is built, so the int 1 is refused before any
        // Eval.
        Assert.Equal("Operator '&&' need boolean expression",
            Assert.Throws<CompilationException>(() => t.Bin("&&", t.Const(1), t.Const(true))).errorMessage);
    }

    [Fact]
    public void ChainedAssignmentsRunRightToLeftAndStoresDoNotConvert()
    {
        var a = t.Declare("a", typeof(int));
        var b = t.Declare("b", typeof(int));
        var f = t.Declare("f", typeof(float));

        // Builds a = b = 3: the inner assignment yields 3, which the outer one then stores in a.
        var chained = new Affectation(TreeBuilder.Op("="), t.Var(a), t.Assign(b, t.Const(3)));

        Assert.Equal(3, chained.Eval(null));
        Assert.Equal(3, a.GetValue());
        Assert.Equal(3, b.GetValue());
        // A store keeps the value's own type: the int 1 is accepted by the float variable and read
        // back as an int, so a reader must not unbox it as a float.
        t.Assign(f, t.Const(1)).Eval(null);
        Assert.IsType<int>(f.GetValue());
    }

    [Fact]
    public void StoresAreCheckedAgainstTheDeclaredType()
    {
        var n = t.Declare("n", typeof(int));
        var s = t.Declare("s", typeof(string));
        var f = t.Declare("f", typeof(float));
        n.SetValue(4);

        Assert.Equal(0, t.Declare("zero", typeof(int)).GetValue());
        Assert.Null(s.GetValue());
        // A refused store leaves the old value, so n is still 4 afterwards. Message carries the
        // "error CS: " prefix and errorMessage does not.
        Assert.Equal("error CS: Can't convert from null to System.Int32", Assert.Throws<RunTimeException>(() => n.SetValue(null)).Message);
        Assert.Equal(4, n.GetValue());
        Assert.Equal("Can't convert from System.String to System.Single", Assert.Throws<RunTimeException>(() => f.SetValue("x")).errorMessage);
        // An assignment node compares the types when it is built and so throws a
        // CompilationException, whereas SetValue checks the value it is handed at run time.
        Assert.Equal("Cannot convert from System.String to System.Int32 in affectation",
            Assert.Throws<CompilationException>(() => t.Assign(n, t.Const("x"))).errorMessage);
        Assert.Equal("System.Int32 left value is not nullable in affectation",
            Assert.Throws<CompilationException>(() => t.Assign(n, t.Null())).errorMessage);
    }

    [Fact]
    public void ScopesNestAndShareTheirVariables()
    {
        var outer = t.Declare("x", typeof(int));
        // Lookup goes outwards only: inner finds x, but the outer context does not find y. Both
        // see the same definition object, so they also share its value.
        var inner = new ParsingContext(t.context);
        inner.TopStack.AddVariable("y", typeof(int));

        Assert.Same(outer, inner.FindVariable("x"));
        Assert.Null(t.context.FindVariable("y"));
        inner.PushStack();
        var shadow = inner.TopStack.AddVariable("x", typeof(string));
        Assert.Same(shadow, inner.FindVariable("x"));
        inner.PopStack();
        Assert.Same(outer, inner.FindVariable("x"));
    }

    /// <summary>
    /// In the Join row "-" is the separator, and 1, "b" and 2.5 are gathered into the tail. Sum
    /// with no arguments gets an empty tail and gives 0 instead of failing to resolve.
    /// </summary>
    public static TheoryData<string, object[], string> Calls => new()
    {
        { "Set", [1.5f], "long" },
        { "Join", ["-", 1, "b", 2.5], "1-b-2.5" },
        { "Sum", [1, 2, 3], "6" },
        { "Sum", [], "0" },
        { "Optional", [1], "8" },
        { "Optional", [1, 2], "3" },
        { "Twice", [21], "42" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void StaticCallsResolveOverloadsTailsAndOptionalParameters(string method, object[] args, string expected)
    {
        var call = t.Call(typeof(Native), method, [.. args.Select(t.Const)]);

        // The methods return different types, so results are compared as text, in the invariant
        // culture to keep number formats fixed.
        Assert.Equal(expected, Convert.ToString(call.Eval(null), System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void NullArgumentsAndGenericsFollowTheScores()
    {
        var list = t.Declare("list", typeof(List<string>));
        list.SetValue(new List<string> { "first" });

        Assert.Equal("int", t.Call(typeof(Native), "Put", t.Null()).Eval(null));
        Assert.Equal("first", t.Call(typeof(Native), "First", t.Var(list)).Eval(null));
        Assert.Equal("Single", t.Call(typeof(Native), "Echo", t.Const(2f)).Eval(null));
        // The type argument is inferred from List<string> when the call is built, so the result
        // type is known without an Eval.
        Assert.Equal(typeof(string), t.Call(typeof(Native), "First", t.Var(list)).GetEvalType());
    }

    [Fact]
    public void MembersAndInstanceCallsReachNativeObjects()
    {
        var native = t.Declare("native", typeof(Native));
        native.SetValue(new Native { value = 1 });

        // The node is built directly because t.Assign takes only a declared variable as its
        // target, and this target is a member.
        new Affectation(TreeBuilder.Op("="), t.Member(t.Var(native), "label"), t.Const("set")).Eval(null);
        t.Call(t.Var(native), "Add", t.Const(4)).Eval(null);
        new Affectation(TreeBuilder.Op("="), t.Member(t.Const(typeof(Native)), "counter"), t.Const(9)).Eval(null);

        Assert.Equal(5, t.Member(t.Var(native), "value").Eval(null));
        Assert.Equal("set", ((Native)native.GetValue()!).label);
        Assert.Equal(9, Native.counter);
    }

    [Fact]
    public void ResolutionAndTargetFailuresAreScriptErrors()
    {
        // The variable is declared but not given a value, so evaluating through it meets a null
        // target. Building the call needs only the declared type.
        var native = t.Declare("native", typeof(Native));
        var call = t.Call(t.Var(native), "Add", t.Const(1));
        var missing = Assert.Throws<CompilationException>(() => t.Call(typeof(Native), "Nothing"));
        var noMatch = Assert.Throws<CompilationException>(() => t.Call(typeof(Native), "Twice", t.Const("x")));
        var noMember = Assert.Throws<CompilationException>(() => t.Member(t.Var(native), "nope"));

        // The expected text is exactly 45 characters long, so the slice ignores whatever stands
        // before it in the message.
        Assert.Equal("error CS: Trying to call 'Add' on null target", Assert.Throws<RunTimeException>(() => call.Eval(null)).Message[^45..]);
        Assert.Equal("TargetException: Non-static field requires a target", Assert.Throws<RunTimeException>(() => t.Member(t.Var(native), "value").Eval(null)).errorMessage);
        Assert.Equal($"Error resolving function 'Nothing'\nreason: line 1 error CS: Cannot resolve method 'Nothing' from '{typeof(Native).FullName}'", missing.errorMessage);
        Assert.Equal("Error resolving function 'Twice'\nreason: line 1 error CS: Cannot find suitable parameters conversion for method Twice with 1 parameters \n\tSystem.String", noMatch.errorMessage);
        Assert.Equal($"'{typeof(Native).FullName}' does not contain a definition for 'nope'", noMember.errorMessage);
        // An exception thrown by the native method reaches the caller as it is, not wrapped in a
        // script error.
        Assert.Equal("native failure", Assert.Throws<InvalidOperationException>(() => t.Call(typeof(Native), "Fail").Eval(null)).Message);
    }
}
