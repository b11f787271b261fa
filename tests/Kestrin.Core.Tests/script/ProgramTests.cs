/*
 * Checks how programs are created, called and bound to events. CompileNewScript gives null for no
 * text, a native program for "@" and a class name, and otherwise compiles the text as source.
 * CallMethod runs a function directly, TryCallMethod reports whether it could, and Exec converts
 * the result to a requested type. The constructor installs a recording log and an event table that
 * knows Button and ButtonModel, and the tests read errors back from that log.
 */
using Framework;
using VelmScript;

namespace Kestrin.Core.Tests.script;

[Collection(StaticStateCollection.Name)]
public sealed class ProgramTests : IDisposable
{
    private readonly HeadlessHost host = new(FrameworkReset.ResetAll);
    private readonly RecordingLog log = new();

    public ProgramTests()
    {
        // Log, event table and call counter are static, so each test sets them anew; xUnit builds
        // a new instance of the class per test.
        CoreLog.Init(log);
        ScriptReach.AllowNameSpace("Kestrin.Core.Tests");
        ScriptEvents.table = new ButtonEvents();
        NativeScript.invoked = 0;
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void NoTextGivesNoProgram(string? text) => Assert.Null(VelmScriptBaseProgram.CompileNewScript(text, null, "x"));

    [Fact]
    public void AMissingNativeClassIsLoggedAndAnswersNothing()
    {
        // A program is returned even though the class is missing. The error is logged at creation,
        // and later calls answer null or false instead of throwing.
        var program = VelmScriptBaseProgram.CompileNewScript("@Some.Missing.Class", null, null)!;

        Assert.IsType<VelmScriptNativeProgram>(program);
        Assert.Equal(["Could not find native class Some.Missing.Class"], log.errors);
        Assert.False(program.IsMethodDefined("Run"));
        Assert.Null(program.CallMethod("Run"));
        Assert.False(program.TryCallMethod(out var result, "Run"));
        Assert.Null(result);
    }

    [Fact]
    public void ANativeClassScriptsMayNotReachIsRefused()
    {
        var program = (VelmScriptNativeProgram)VelmScriptBaseProgram.CompileNewScript("@System.IO.File", null, null)!;

        // The class exists, but its namespace was not allowed, so the program holds no type and
        // its calls give null.
        Assert.Null(program.NativeType);
        Assert.Equal(["Native class System.IO.File is not reachable from scripts"], log.errors);
        Assert.Null(program.CallMethod("Exists", "x"));
    }

    [Fact]
    public void ANativeProgramCallsStaticMethodsByName()
    {
        var program = VelmScriptBaseProgram.CompileNewScript("@" + typeof(NativeScript).FullName, null, null)!;

        Assert.True(program.IsMethodDefined("Add"));
        Assert.Equal(5, program.CallMethod("Add", 2, 3));
        Assert.Equal(5, program.Exec<int>("Add", 2, 3));
        Assert.Equal(9, program.ExecWithDefaultResult("Missing", 9));
        // A native result is not converted: the int 1 is refused as a bool, whereas a source
        // program turns it into true.
        Assert.Throws<InvalidCastException>(() => program.Exec<bool>("One"));
        Assert.Equal(typeof(NativeScript).FullName, program.ToString());
    }

    [Fact]
    public void ANativeNameThatIsMissingIsRememberedAndNothingIsInvoked()
    {
        var program = VelmScriptBaseProgram.CompileNewScript("@" + typeof(NativeScript).FullName, null, null)!;

        Assert.Null(program.CallMethod("Nothing"));
        Assert.False(program.TryCallMethod(out _, "Nothing"));
        // Add is the method that raises this counter, so 0 shows it was not run in place of the
        // missing name.
        Assert.Equal(0, NativeScript.invoked);
    }

    [Fact]
    public void ANativeFailureIsLoggedWithTheArgumentsAndTheirTypes()
    {
        var program = VelmScriptBaseProgram.CompileNewScript("@" + typeof(NativeScript).FullName, null, null)!;

        // The method throws, yet the caller gets null here and false below; the failure goes to
        // the log, once per call.
        Assert.Null(program.CallMethod("Fail", 3, null));
        Assert.False(program.TryCallMethod(out _, "Fail", 3, null));

        Assert.Equal(2, log.exceptions.Count);
        // The logged exception is the one the method threw, not a reflection wrapper around it.
        Assert.IsType<InvalidOperationException>(log.exceptions[0].exception);
        Assert.Equal("Calling NativeScript.Fail with 2 parameters: (3 (System.Int32), null)", log.exceptions[0].intro);
    }

    [Fact]
    public void SourceResultsConvertBetweenPrimitiveKinds()
    {
        var program = new VelmScriptProgram("int One() { return 1; } string Text() { return \"12\"; }");

        // Primitive kinds convert, here 1 to true and the text 12 to a number, but an int cannot
        // become a list.
        Assert.True(program.Exec<bool>("One"));
        Assert.Equal(12, program.Exec<int>("Text"));
        Assert.Equal(4, program.ExecWithDefaultResult("Missing", 4));
        Assert.Throws<InvalidCastException>(() => program.Exec<List<int>>("One"));
    }

    [Fact]
    public void OnlyARegisteredProgramAnswersTryCall()
    {
        var program = new VelmScriptProgram("int Run() { return 3; }");

        Assert.Equal(3, program.CallMethod("Run"));
        // The function exists and has just run, but TryCallMethod answers false until the program
        // is registered for an element type.
        Assert.False(program.TryCallMethod(out _, "Run"));

        program.RegisterScript(typeof(Button));

        Assert.True(program.TryCallMethod(out var result, "Run"));
        Assert.Equal(3, result);
    }

    [Fact]
    public void AnEventHandlerWithOtherParametersIsNotBound()
    {
        // The event passes a Button, so a handler that takes an int does not fit it.
        var program = new VelmScriptProgram("int clicks = 0; int OnClick(int wrong) { clicks++; return clicks; }");
        program.RegisterScript(typeof(Button));

        Assert.False(program.TryCallMethod(out _, "OnClick", 1));
        Assert.True(program.IsMethodDefined("OnClick"));
        // A result of 1 also proves that the refused TryCallMethod above did not run the body,
        // since clicks was still 0.
        Assert.Equal(1, program.CallMethod("OnClick", 1));
        // The event table answers null for string, and registering for that type is refused.
        Assert.Throws<ArgumentException>(() => new VelmScriptProgram("").RegisterScript(typeof(string)));
    }

    [Fact]
    public void AHandlerInAnElementsProgramMustMatchTheEvent()
    {
        // Compiling with a model checks handlers at once, so a mismatch that RegisterScript leaves
        // unbound is a compile error here, with the expected signature in its message.
        var error = Assert.Throws<CompilationException>(() => VelmScriptBaseProgram.CompileNewScript("void OnClick(int sender) { }", new ButtonModel(), "button"));

        Assert.Equal("Event signature doesn't match: void OnClick(Button sender)", error.errorMessage);
        Assert.NotNull(VelmScriptBaseProgram.CompileNewScript("void OnClick(Button sender) { }", new ButtonModel(), "button"));
    }

    [Fact]
    public void FunctionsAreFoundByNameTypesOrParameterNames()
    {
        var program = new VelmScriptProgram("int f(string a, object b) { return 1; }");

        // An int fits the object parameter, so the types need not be identical; an int for the
        // string parameter does not fit, and the next lookup finds nothing.
        Assert.NotNull(program.GetFunction("f", [typeof(string), typeof(int)]));
        Assert.Null(program.GetFunction("f", [typeof(int), typeof(int)]));
        // The function returns int, so asking for a string result rules it out although the
        // parameters fit.
        Assert.Null(program.GetFunction("f", [typeof(string), typeof(int)], null, typeof(string), false));
        // With the last argument true the parameter names decide and the unsuitable types do not
        // matter. Names are then required, one for each type: null or a list of another length
        // throws.
        Assert.NotNull(program.GetFunction("f", [typeof(int), typeof(int)], ["a", "b"], null, true));
        Assert.Throws<ArgumentException>(() => program.GetFunction("f", [typeof(int), typeof(int)], null, null, true));
        Assert.Throws<ArgumentException>(() => program.GetFunction("f", [typeof(int), typeof(int)], ["a"], null, true));
    }

    private sealed class ButtonEvents : IScriptEventTable
    {
        /// <summary>
        /// One description serves the element and its model, so both ways of checking a handler
        /// expect the same signature: one Button named sender.
        /// </summary>
        private static readonly Dictionary<string, EventDescription> events = new()
        {
            ["OnClick"] = new EventDescription("OnClick", ("sender", typeof(Button))),
        };

        /// <summary>
        /// Null means the type has no events known to this table.
        /// </summary>
        public IReadOnlyDictionary<string, EventDescription>? GetElementEvents(Type elementType) => elementType == typeof(Button) ? events : null;

        public IReadOnlyDictionary<string, EventDescription>? GetModelEvents(Type modelType) => modelType == typeof(ButtonModel) ? events : null;
    }
}

public sealed class Button;

public sealed class ButtonModel;

/// <summary>A native script class: static methods called by name.</summary>
public static class NativeScript
{
    /// <summary>
    /// Counts runs of Add; One and Fail leave it unchanged.
    /// </summary>
    public static int invoked;

    public static int Add(int a, int b)
    {
        invoked++;
        return a + b;
    }

    public static int One() => 1;

    /// <summary>
    /// Takes a value and a nullable reference so that the logged argument list shows both a typed
    /// value and a bare null.
    /// </summary>
    public static void Fail(int a, object? b) => throw new InvalidOperationException("native failure");
}
