/*
 * Exercises the script language from source text to result: most tests compile a snippet, call a
 * function by name and compare the value, while others expect a compile or run-time error with an
 * exact message or position. Run and ErrorOf are the two short paths for this. The Programs and
 * Errors tables serve twice, once alone and once behind long padding, so a new row is tested both
 * ways. Scripts reach the test assembly's own classes only after the constructor has allowed their
 * namespace, and calls made to Native.Record gather in a static list that is cleared for each
 * test.
 */
using Framework;
using VelmScript;

namespace Kestrin.Core.Tests.script;

/// <summary>
/// Tests of one collection do not run in parallel with each other, which matters here because the
/// reachable namespaces, the log and Native.calls are static.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class CompilerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// namespace is allowed and the call list cleared. A new instance, and so a new host, is made
    /// for each test case.
    /// </summary>
    private readonly HeadlessHost host = new(FrameworkReset.ResetAll);

    public CompilerTests()
    {
        ScriptReach.AllowNameSpace("Kestrin.Core.Tests");
        Native.calls.Clear();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compiles a new program on each call, so script variables do not carry over from one Run to
    /// the next. Tests that need state across calls keep their own VelmScriptProgram.
    /// </summary>
    private static object? Run(string source, string function = "Run", params object?[] args) => new VelmScriptProgram(source).CallMethod(function, args);

    /// <summary>
    /// Errors come out of the constructor, before any function is called. The result is
    /// errorMessage, the bare text without the context, line and source that Message adds.
    /// </summary>
    private static string ErrorOf(string source) => Assert.Throws<CompilationException>(() => new VelmScriptProgram(source)).errorMessage;

    /// <summary>
    /// Several rows fix behaviour that differs from C#: (int)2.7 rounds to 3, so adding 1 gives 4;
    /// "abc" * 2 joins to "abc2"; and 5 as string gives "5". 9007199254740993 is 2^53 + 1, which a
    /// double cannot hold, so that row fails if long literals pass through one.
    /// </summary>
    public static TheoryData<string, object?> Programs => new()
    {
        { "int Run() { int s = 0; for (int i = 1; i <= 10; i++) { s += i; } return s; }", 55 },
        { "int Run() { int s = 0; int i = 0; while (i < 5) { i++; if (i == 3) continue; s = s + i; } return s; }", 12 },
        { "int Run() { int n = 0; do { n++; } while (false); return n; }", 1 },
        { "int Run() { int s = 0; for (;;) { s++; if (s > 4) break; } return s; }", 5 },
        { "int Run() { int s = 0; int[] a = new int[3]; a[0] = 4; a[2] = 6; foreach (int v in a) { s += v; } return s; }", 10 },
        { "string Run() { List<string> l = new List<string>(); l.Add(\"a\"); l.Add(\"b\"); string r = \"\"; foreach (var c in l) { r = r + c.ToUpper(); } return r; }", "AB" },
        { "int Run() { int[,] m = new int[2, 3]; m[1, 2] = 7; return m[1, 2] + m.Length; }", 13 },
        { "bool Run(bool a) { if (a) return true; else return false; }", false },
        { "int Twice(int x) { return x * 2; } int Run() { return Twice(Twice(3)); }", 12 },
        { "string Run() { string s = \"abc\"; return s + 5; }", "abc5" },
        { "string Run() { string s = \"abc\"; return s * 2; }", "abc2" },
        { "float Run() { float f = 2.5f; f++; return f; }", 3f },
        { "int Run() { int i = 5; int old = i++; return old * 10 + i; }", 56 },
        { "double Run() { bool c = true; return c ? 1 : 2.0; }", 1.0 },
        { "object Run() { object o = 5; return o as string; }", "5" },
        { "int Run() { double d = 2.7; return (int)d + 1; }", 4 },
        { "int Run() { return Native.Twice(4) + Math.Abs(-3); }", 11 },
        { "int Run() { Native n = new Native(); n.value = 3; n.Add(4); return n.value; }", 7 },
        { "string Run() { return Native.Join(\"-\", 1, \"b\", 3); }", "1-b-3" },
        { "string Run() { return Native.Echo<long>(1); }", "Int64" },
        { "int Run() { return 0x10 + (int)10l; }", 26 },
        { "int Run() { var x = 4; x *= 3; x -= 2; x /= 5; return x; }", 2 },
        { "bool Run() { string s = null; return s == null && !false; }", true },
        { "bool Run() { object o = \"t\"; return o is string; }", true },
        { "int Run() { int a = -3; return -a; }", 3 },
        { "object Run() { object o = 5; return o as Native; }", null },
        { "string g(string s) { return s; } string Run() { return g(null); }", null },
        { "object Run() { return 0x10l; }", 16L },
        { "object Run() { return 10ul; }", 10UL },
        { "int Run() { int s = 0; { int x = 1; s += x; } { string x = \"ab\"; s = s * 10 + x.Length; } return s; }", 12 },
        { "int Run() { int a = 1; int b = 2; a = a + b; b = a * b + a; return a * 100 + b; }", 309 },
        { "double Run() { return 2.5 * 2; }", 5.0 },
        { "float Run() { return 1 + 2.5f; }", 3.5f },
        { "long Run() { return 9007199254740993l + 0; }", 9007199254740993L },
        { "double Run() { return 0.1 + 0.2; }", 0.1 + 0.2 },
    };

    [Theory]
    [MemberData(nameof(Programs))]
    public void ProgramsCompileAndReturnTheirResult(string source, object? expected)
    {
        // The text "bool a" marks the row whose Run takes a parameter, and it gets false. A new
        // row containing that text would be passed an argument too, so its Run must accept one.
        var result = source.Contains("bool a", StringComparison.Ordinal) ? Run(source, "Run", false) : Run(source);

        Assert.Equal(expected, result);
    }

    /// <summary>
    /// The rows also record language rules. A function is unknown inside its own body, so recursion
    /// is refused; a return inside a while or a bare block does not satisfy the all-paths check;
    /// and ++i, &lt;&lt; and %= are not accepted.
    /// </summary>
    public static TheoryData<string, string> Errors => new()
    {
        { "x = 1;", "Unexpected token [x], expected EOF" },
        { "{ x = 1; }", "Unexpected token 'x', expected '}'" },
        { "int f() { while (true) { return 1; } }", "'f' not all code paths return a value" },
        { "int f() { { return 1; } }", "'f' not all code paths return a value" },
        { "void f() { return 1; }", "Unexpected token '1', expected ';'" },
        { "IEnumerator g() { yield return 1; return null; }", "Cannot return a vlue from an iterator. Use the yield return statement to return a value, or yield break to end the iteration." },
        { "int g() { yield return 1; }", "Cannot declare a 'yield' expression because 'int' is not a iterator interface type" },
        { "IEnumerator g() { yield 1; }", "Expected return after a yield expression" },
        { "int f() { return f(); }", "Unrecognized identifier 'f'" },
        { "int x; { int x; }", "A local or parameter named 'x' cannot be declared in this scope because that name is used in an enclosing local scope to define a local or parameter" },
        { "void outer() { void inner() { } }", "A local or parameter named '$return' cannot be declared in this scope because that name is used in an enclosing local scope to define a local or parameter" },
        { "int n; void f(int n) { }", "A local or parameter named 'n' cannot be declared in this scope because that name is used in an enclosing local scope to define a local or parameter" },
        { "void f() { if (1) { } }", "Cannot implicitly convert type 'Int32' to 'bool'" },
        { "void f(string s) { } void g() { f(\")\"); }", "Incorrect argument number for function f, 1 required, 0 given" },
        { "void f() { var v; }", "Implicitly-typed variables must be initialized" },
        { "void f() { foreach (1 in x) { } }", "Expected type in foreach statement" },
        { "void f() { for (1 +; ;) { } }", "Unrecognized identifier ';'" },
        { "return 1;", "Return outside of a function definition" },
        { "void f(Unknown a) { }", "Unexpected token 'a', expected ','" },
        { "void f() { int i = 0; ++i; }", "Unexpected token '++', expected '}'" },
        { "void f() { int x = 1; int y = x << 2; }", "Unrecognized identifier '<'" },
        { "void f() { int x = 1; x %= 2; }", "Unrecognized identifier '='" },
        { "void g(int a, int b) { } void f() { g(1, ); }", "Unrecognized identifier ')'" },
        { "void f() { int[] a = new int[]; }", "Invalid dimentions provided for System.Int32[] array allocation" },
        { "void f() { string s = \"3\"; int[] a = new int[s]; }", "Invalid dimentions provided for System.Int32[] array allocation" },
        { "void f() { Native n = new Native; }", "Unexpected token ';', expected '('" },
        { "void f() { Native n = new Native(); int v = n.label<int>; }", "Unhandled syntax yet" },
        { "void f() { int i = null; }", "System.Int32 left value is not nullable in affectation" },
        { "void f() { bool c = true; var v = c ? \"a\" : 1; }", "Cannot resolve return type from System.String and System.Int32 for operator '?'" },
        { "void f() { new Foo(); }", "Expected type after allocation" },
        { "void f() { int x = 1; x.Missing = 2; }", "'System.Int32' does not contain a definition for 'Missing'" },
        { "void g(string s) { } void f() { g(1); }", "Incorrect argument type for function g: can't convert parameter 0 from 'System.Int32' to 'System.String'" },
        { "void g(int s) { } void f() { g(1.5); }", "Cast is necessary in function g: can't convert parameter 0 from 'System.Double' to 'System.Int32'" },
        { "void g(int s) { } void f() { g(); }", "Incorrect argument number for function g, 1 required, 0 given" },
        { "void f() { object o = 1; var s = o as int; }", "the 'as' operator cannot be used with non-nullable value type" },
        { "void f() { bool b = !\"s\"; }", "No valid parameter conversion for operator ! found with System.String as input" },
        { "void f() { bool b = 1 && true; }", "Operator '&&' need boolean expression" },
        { "void f() { int[] a = new int[2]; a[0, 1] = 1; }", "Incorrect array dimentions" },
        { "void f() { int v = 3; v[0] = 1; }", "No valid indexer found" },
        { "void f() { 1 = 2; }", "Value cannot be modified" },
        { "void f() {", "Unexpected EOF, expected '}'" },
        { "void f( { }", "Unexpected token '}', expected ','" },
        { "void f() { Span<int> s; }", "'System.Span<int>' is not reachable from scripts" },
        { "void f() { Void v; }", "'void' is not reachable from scripts" },
    };

    /// <summary>
    /// Messages are compared whole, spelling included, so any rewording in the compiler must be
    /// matched in the table.
    /// </summary>
    [Theory]
    [MemberData(nameof(Errors))]
    public void MalformedProgramsFailWithTheirMessage(string source, string expected) => Assert.Equal(expected, ErrorOf(source));

    // Long enough that the compiler has let go of the tokens of the earlier statements when it reads the case.
    private static readonly Dictionary<string, string> paddings = new(StringComparer.Ordinal)
    {
        ["top level"] = string.Concat(Enumerable.Range(0, 600).Select(static i => $"int pad{i} = {i};\n")),
        ["in a function"] = "void Pad() {\n" + string.Concat(Enumerable.Range(0, 600).Select(static i => $"  int pad{i} = {i};\n")) + "}\n",
    };

    /// <summary>
    /// Pairs each source with each padding. The padding travels as its key, and the tests look the
    /// long text up in the dictionary, so two sources give four cases.
    /// </summary>
    private static TheoryData<string, string> AfterEachPadding(IEnumerable<string> sources)
    {
        var cases = new TheoryData<string, string>();
        foreach (var source in sources)
        {
            foreach (var padding in paddings.Keys)
            {
                cases.Add(source, padding);
            }
        }

        return cases;
    }

    /// <summary>
    /// Takes the source alone and drops the expected message, because the test gets its expectation
    /// by compiling the unpadded source.
    /// </summary>
    public static TheoryData<string, string> ErrorsAfterLongCode => AfterEachPadding(Errors.Select(static row => (string)row[0]));

    public static TheoryData<string, string> ProgramsAfterLongCode => AfterEachPadding(Programs.Select(static row => (string)row[0]!));

    [Theory]
    [MemberData(nameof(ErrorsAfterLongCode))]
    public void ErrorsAfterLongCodeKeepTheirMessageAndPlace(string source, string padding)
    {
        // Both paddings declare names starting with "pad", which keeps them from clashing with
        // names used in the cases; a clash would replace the expected error with a duplicate-name
        // one.
        var text = paddings[padding];
        var alone = Assert.Throws<CompilationException>(() => new VelmScriptProgram(source));
        var padded = Assert.Throws<CompilationException>(() => new VelmScriptProgram(text + source));

        // Each padding ends in a newline, so the case starts at column one of a new line: its
        // columns stay the same and its lines move down by the newline count, 600 at top level and
        // 602 in a function.
        var lines = text.Count(static c => c == '\n');
        // Where the error carries no token, the nullable sums stay null, so the padded error must
        // then have no token either.
        Assert.Equal((alone.errorMessage, alone.token?.line + lines, alone.token?.column), (padded.errorMessage, padded.token?.line, padded.token?.column));
    }

    [Theory]
    [MemberData(nameof(ProgramsAfterLongCode))]
    public void ProgramsAfterLongCodeGiveTheirResult(string source, string padding)
    {
        var text = paddings[padding] + source;
        // The same "bool a" marker as in the unpadded test decides whether an argument is passed;
        // both runs below must get the same arguments.
        var args = source.Contains("bool a", StringComparison.Ordinal) ? new object?[] { false } : [];

        // The unpadded run supplies the expected value, which ProgramsCompileAndReturnTheirResult
        // checks against the table.
        Assert.Equal(Run(source, "Run", args), Run(text, "Run", args));
    }

    /// <summary>
    /// A stack overflow would end the whole test process, since .NET does not let code catch it.
    /// The compiler must therefore count depth and throw while it is still reading the openers.
    /// </summary>
    [Theory]
    [InlineData("(", 100_000, "Expression nested too deeply")]
    [InlineData("{", 100_000, "Blocks nested deeper than 100")]
    [InlineData("!", 100_000, "Expression nested too deeply")]
    public void DeepNestingIsACompileErrorNotACrash(string opener, int depth, string expected)
    {
        // Braces form blocks and are built separately from the two expression openers. None of the
        // brackets or braces opened here is closed, so the depth error must come before any
        // complaint about a missing closer.
        var source = opener == "{" ? "void f() " + new string('{', depth) : "int f() { return " + new string(opener[0], depth) + "1; }";

        Assert.Equal(expected, ErrorOf(source));
    }

    /// <summary>
    /// A chain has no brackets, yet each link wraps the expression before it and makes the tree one
    /// level deeper. The link parameter feeds the first assertion; the other three show lengths
    /// that must still run.
    /// </summary>
    [Theory]
    [InlineData(" + 1")]
    [InlineData(".Trim()")]
    public void ChainsTooLongToEvaluateAreACompileError(string link)
    {
        Assert.Equal("Expression nested too deeply", ErrorOf("string f() { string s = \" \"; return s" + string.Concat(Enumerable.Repeat(link, 5000)) + "; }"));
        // 1 plus 990 further ones gives 991.
        Assert.Equal(991, Run("int Run() { return 1" + string.Concat(Enumerable.Repeat(" + 1", 990)) + "; }"));
        // The same chain starting from a string joins text instead of adding: "a" followed by 990
        // digits has length 991.
        Assert.Equal(991, ((string)Run("string Run() { return \"a\"" + string.Concat(Enumerable.Repeat(" + 1", 990)) + "; }")!).Length);
        Assert.Equal(string.Empty, Run("string Run() { string s = \" \"; return s" + string.Concat(Enumerable.Repeat(".Trim()", 300)) + "; }"));
    }

    [Fact]
    public void TheDeepestTreeIsTakenFarDownTheTextWithItsLineAndOneMoreRefused()
    {
        var padding = new string('\n', 5000);
        string Chain(int links) => padding + "int x;\nint Read() { return x; }\nvoid Run() {\nx = 1" + string.Concat(Enumerable.Repeat(" + 1", links)) + "; }";
        var log = new FrameLog();
        // The log must be installed before Run is called, since lastLine is read from it
        // afterwards.
        CoreLog.Init(log);

        // The assignment is one level above its 999-deep value: the deepest node taken, and the last statement run.
        var program = new VelmScriptProgram(Chain(999));
        program.CallMethod("Run");
        Assert.Equal(5004, log.lastLine);
        // The 999 links add to the starting 1, so x is 1000.
        Assert.Equal(1000, program.CallMethod("Read"));
        // One more link moves the tree past the limit, and the refusal must still name the line of
        // the assignment.
        var refused = Assert.Throws<CompilationException>(() => new VelmScriptProgram(Chain(1000)));
        Assert.Equal(("Expression nested too deeply", 5004), (refused.errorMessage, refused.token?.line));
    }

    /// <summary>
    /// These are compiled but not run, so the endless while (1) is harmless. A number is accepted
    /// as a while condition although if (1) is an error, and a name may be declared after an inner
    /// block that used it has closed, though not the other way round.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("// only a comment\n/* and a block */")]
    [InlineData("void f() { while (1) { } }")]
    [InlineData("int f(bool a) { if (a) { return 1; } return 2; }")]
    [InlineData("IEnumerator g() { yield return 1; }")]
    [InlineData("{ int x; } int x;")]
    [InlineData("void f(int a) { } void g(int a) { }")]
    [InlineData("void f() { if (true) int x = 1; }")]
    public void ValidProgramsCompile(string source) => Assert.NotNull(new VelmScriptProgram(source));

    /// <summary>
    /// Declares count variables in one scope and then looks them all up, so both a scope with a
    /// single variable and fuller ones are covered.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(30)]
    public void EveryVariableOfAScopeIsFoundAndNoneIsDeclaredTwice(int count)
    {
        var declarations = string.Concat(Enumerable.Range(0, count).Select(static i => $"int v{i} = {i + 1}; "));
        var sum = string.Join(" + ", Enumerable.Range(0, count).Select(static i => $"v{i}"));

        // The variables hold 1 to count, so their sum is count * (count + 1) / 2: 36 for 8 and 45
        // for 9. A variable that was missed or mixed up with another would change it.
        Assert.Equal(count * (count + 1) / 2, Run($"int Run() {{ {declarations}return {sum}; }}"));
        // Repeats the first name in the same scope, while the next assertion repeats the last name
        // from a nested block; both must be refused.
        Assert.StartsWith("A local or parameter named 'v0' cannot be declared", ErrorOf($"void f() {{ {declarations}int v0 = 0; }}"), StringComparison.Ordinal);
        Assert.StartsWith($"A local or parameter named 'v{count - 1}' cannot be declared", ErrorOf($"void f() {{ {declarations}{{ int v{count - 1} = 0; }} }}"), StringComparison.Ordinal);
    }

    /// <summary>
    /// Calls each of the 3000 functions by name from outside, and two of them from script code,
    /// where 2999 - 1950 gives 1049.
    /// </summary>
    [Fact]
    public void EveryFunctionOfAProgramOfThousandsIsFoundByName()
    {
        var source = string.Concat(Enumerable.Range(0, 3000).Select(static i => $"int F{i}() {{ return {i}; }}\n")) + "int Run() { return F2999() - F1950(); }";
        var program = new VelmScriptProgram(source);

        Assert.All(Enumerable.Range(0, 3000), i => Assert.Equal(i, program.CallMethod($"F{i}")));
        Assert.Equal(1049, program.CallMethod("Run"));
        // An unknown name gives null from GetFunction instead of an exception, so callers have to
        // check the result.
        Assert.Null(program.GetFunction("F3000"));
    }

    /// <summary>
    /// Covers the full report: the context passed as the last argument, the line, the message, and
    /// then the source line with its indentation trimmed.
    /// </summary>
    [Fact]
    public void ErrorsReportTheirLineAndSourceLine()
    {
        var error = Assert.Throws<CompilationException>(() => VelmScriptBaseProgram.CompileNewScript("int a = 1;\nvoid f() {\n    int b = \"x\";\n}", null, "ui/panel"));

        Assert.Equal("ui/panel: line 3 error CS: Cannot convert from System.String to System.Int32 in affectation\nline 3: int b = \"x\";", error.Message);
    }

    /// <summary>
    /// Compiling sets counter to 5, but the trailing Bump() call at top level has no effect, so Get
    /// still returns 5. The two calls from outside then raise it to 7, which shows that functions
    /// share the program's variables.
    /// </summary>
    [Fact]
    public void TopLevelRunsOnlyAssignmentsAndFunctionsShareTheirVariables()
    {
        var program = new VelmScriptProgram("int counter = 5; void Bump() { counter = counter + 1; } int Get() { return counter; } Bump();");

        Assert.Equal(5, program.CallMethod("Get"));
        program.CallMethod("Bump");
        program.CallMethod("Bump");
        Assert.Equal(7, program.CallMethod("Get"));
    }

    /// <summary>
    /// A call inside a script is bound while its function is compiled, to the latest f declared by
    /// then: early gets the first, late the second. A lookup by name from outside finds the last
    /// one.
    /// </summary>
    [Fact]
    public void ALaterFunctionOfTheSameNameWinsForLaterCallsAndCallsFromOutside()
    {
        var program = new VelmScriptProgram("int f() { return 1; } int early() { return f(); } int f() { return 2; } int late() { return f(); }");

        Assert.Equal(1, program.CallMethod("early"));
        Assert.Equal(2, program.CallMethod("late"));
        Assert.Equal(2, program.CallMethod("f"));
    }

    /// <summary>
    /// Code after a yield runs on the following advance: "B" is recorded on the way to the second
    /// value, and "C" during the third advance, which finds no further yield and returns false.
    /// </summary>
    [Fact]
    public void RoutinesYieldTheirValuesInOrder()
    {
        var program = new VelmScriptProgram("IEnumerator Steps(int n) { yield return n; Native.Record(\"B\"); yield return n + 1; Native.Record(\"C\"); }");
        var steps = (System.Collections.IEnumerator)program.CallMethod("Steps", 1)!;

        Assert.True(steps.MoveNext());
        Assert.Equal(1, steps.Current);
        Assert.True(steps.MoveNext());
        Assert.Equal(2, steps.Current);
        Assert.False(steps.MoveNext());
        Assert.Equal(["B", "C"], Native.calls);
    }

    /// <summary>
    /// Script functions are converted to the delegate type that the native member expects.
    /// </summary>
    [Fact]
    public void ScriptFunctionsBecomeDelegatesAndEventHandlers()
    {
        var program = new VelmScriptProgram(
            "int seen = 0; void OnTick(int v) { seen = seen + v; } int Square(int v) { return v * v; }"
            + "void Hook(Ticker t) { t.Ticked += OnTick; } void Unhook(Ticker t) { t.Ticked -= OnTick; }"
            + "int Apply() { return Ticker.Apply(Square, 5); } int Seen() { return seen; }");
        var ticker = new Ticker();

        program.CallMethod("Hook", ticker);
        ticker.Raise(3);
        program.CallMethod("Unhook", ticker);
        // Removing a handler works by delegate equality, so the function must convert to an equal
        // delegate for += and for -=. Otherwise this call would still be counted and seen would be
        // 7, not 3.
        ticker.Raise(4);

        Assert.Equal(3, program.CallMethod("Seen"));
        Assert.Equal(25, program.CallMethod("Apply"));
        // A parameter of type object names no delegate type to convert to, and passing a function
        // there ends in InvalidOperationException.
        Assert.Throws<InvalidOperationException>(() => new VelmScriptProgram("void f(int v) { } void g(object o) { } void h() { g(f); }").CallMethod("h"));
    }

    /// <summary>
    /// The cast compiles, and InvalidCastException reaches the caller unwrapped. By contrast, "as
    /// Native" on the same value gives null, as a row of Programs shows.
    /// </summary>
    [Fact]
    public void ACastWithoutAConversionFailsAtRunTime() =>
        Assert.Throws<InvalidCastException>(() => Run("object Run() { object o = 5; return (Native)o; }"));

    /// <summary>
    /// The script is spread over several lines so that the reported line, 3, points to the call and
    /// not to the function or the declaration.
    /// </summary>
    [Fact]
    public void ANullTargetIsReportedWithTheMethodAndLine()
    {
        var program = new VelmScriptProgram("void f() {\n  string s = null;\n  s.ToUpper();\n}");

        var error = Assert.Throws<RunTimeException>(() => program.CallMethod("f"));

        Assert.Equal("Trying to call 'ToUpper' on null target", error.errorMessage);
        Assert.Equal(3, error.expression!.Line);
    }

    public static TheoryData<string, string, string, int, int> NativeFailures => new()
    {
        { "missing key", "Dictionary<string, int> d = new Dictionary<string, int>();\n  int v = d[\"gone\"];", "The given key 'gone' was not present in the dictionary.", 3, 12 },
        { "stored through a null dictionary", "Dictionary<string, int> d = null;\n  d[\"x\"] = 1;", "Trying to index a null value", 3, 4 },
        { "read through a null dictionary", "Dictionary<string, int> d = null;\n  int v = d[\"x\"];", "Trying to index a null value", 3, 12 },
        { "list changed by its loop", "List<int> l = new List<int>();\n  l.Add(1);\n  foreach (int x in l) { l.Add(x); }", "Collection was modified; enumeration operation may not execute.", 4, 3 },
        { "loop over null", "List<int> l = null;\n  foreach (int x in l) { }", "Trying to iterate over a null value", 3, 3 },
    };

    /// <summary>A native failure reached through reflection (an indexer, a loop's collection) is the script's error at its line and column.</summary>
    [Theory]
    [MemberData(nameof(NativeFailures))]
    public void NativeFailuresAreScriptErrorsAtTheirLineAndColumn(string kind, string body, string message, int line, int column)
    {
        var program = new VelmScriptProgram("void f() {\n  " + body + "\n}");

        var error = Assert.Throws<RunTimeException>(() => program.CallMethod("f"));

        // Uses Assert.True with a message instead of Assert.Equal so that a failure names the kind
        // of case.
        Assert.True(message == error.errorMessage, kind + ": " + error.errorMessage);
        Assert.Equal((line, column), (error.expression!.Line, error.expression.Column));
        Assert.Contains(string.Format("line {0} column {1} error CS: ", line, column), error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Operands are chosen so that a wrong grouping changes the answer. For "6 ^ 3 &amp; 1", &amp;
    /// binds first: 3 &amp; 1 is 1 and 6 ^ 1 is 7, while the other order would give 1. Joining runs
    /// from the left, so "1 + 2 + \"a\"" adds first and gives "3a".
    /// </summary>
    public static TheoryData<string, object> Priorities => new()
    {
        { "1 + 2 * 3", 7 },
        { "10 - 4 - 3", 3 },
        { "(1 + 2) * 3", 9 },
        { "7 % 4 * 2", 6 },
        { "1 < 2 == true", true },
        { "2 > 1 && 3 > 4 || true", true },
        { "false || true && false", false },
        { "6 & 3 | 8", 10 },
        { "6 ^ 3 & 1", 7 },
        { "-2 * 3", -6 },
        { "!false == true", true },
        { "(double)1 / 4", 0.25 },
        { "(int)2.6 * 2", 6 },
        { "1 + 2 > 2 ? 10 : 20", 10 },
        { "true ? 1 : 2 + 5", 1 },
        { "2 + 3 * 4 > 13 ? 1 : 0", 1 },
        { "1.5 + 2", 3.5 },
        { "1 + 2.5f", 3.5f },
        { "3L * 2", 6L },
        { "\"a\" + 1 + 2", "a12" },
        { "1 + 2 + \"a\"", "3a" },
    };

    [Theory]
    [MemberData(nameof(Priorities))]
    public void OperatorsFollowTheirPriorities(string expression, object expected) =>
        Assert.Equal(expected, Run("object Run() { return " + expression + "; }"));

    /// <summary>
    /// Assignment binds tighter than the question mark, so x = c ? 5 : 6 is read as (x = c) ? 5 :
    /// 6. x receives the condition, true stored in an int as 1, and the chosen branch is dropped.
    /// Brackets around the conditional give 5.
    /// </summary>
    [Fact]
    public void AnAssignmentBeforeAQuestionMarkIsTheCondition()
    {
        Assert.Equal(1, Run("int Run() { int x = 0; bool c = true; x = c ? 5 : 6; return x; }"));
        Assert.Equal(5, Run("int Run() { int x = 0; bool c = true; x = (c ? 5 : 6); return x; }"));
        Assert.Equal(1, Run("int Run() { int x = 0; int y = 1; x = y > 0 ? 1 : 2; return x; }"));
        // Here x takes c, and the conditional's value goes to r.
        Assert.Equal(true, Run("bool Run() { bool x = false; bool c = true; int r = x = c ? 1 : 2; return x; }"));
    }

    /// <summary>
    /// a[i()] += 1 behaves as a[i()] = a[i()] + 1, so i runs once for the read and once for the
    /// write. A side effect in the target therefore happens twice.
    /// </summary>
    [Fact]
    public void ACompoundAssignmentEvaluatesTheTargetTwice()
    {
        Assert.Equal(2, Run("int calls = 0; int i() { calls++; return 0; } int Run() { int[] a = new int[1]; a[i()] += 1; return calls; }"));
    }

    /// <summary>
    /// !n.label is read as (!n).label, so the operator is applied to the Native object and
    /// compilation fails. Brackets turn a longer operand into one term, as the second assertion
    /// shows.
    /// </summary>
    [Fact]
    public void NegationTakesOneTermBeforeMemberAccess()
    {
        var error = ErrorOf("void f() { Native n = new Native(); bool b = !n.label; }");

        Assert.StartsWith("No valid parameter conversion for operator !", error, StringComparison.Ordinal);
        Assert.Equal(false, Run("bool Run() { string s = \"\"; return !(s.Length == 0); }"));
    }
}

/// <summary>A native class with an event and a method taking a delegate, for scripts to subscribe and pass functions.</summary>
public sealed class Ticker
{
    public event Action<int>? Ticked;

    public static int Apply(Func<int, int> f, int v) => f(v);

    /// <summary>
    /// The event is null while nothing is subscribed, which is the case after a script has removed
    /// its handler, so raising it then does nothing.
    /// </summary>
    public void Raise(int v) => Ticked?.Invoke(v);
}
