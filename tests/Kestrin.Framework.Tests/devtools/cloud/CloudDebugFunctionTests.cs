/*
 * Exercises a single CloudDebugFunction without any store. A test sets path and codeText, calls
 * PostLoading to compile the code, and then asks for the value, runs Process or calls a function
 * by name. Results and failures both end up on the record: shownText holds the value or an error
 * text, and lastError is set when compiling or running failed. The script's variables live on
 * between calls, which several tests use to see that a call took effect.
 */
using Framework.DebugHelpers;

namespace Kestrin.Framework.Tests.devtools.cloud;

/// <summary>One debug function on its own: compiling, its value, its action and the excerpt of a function's body.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class CloudDebugFunctionTests : IDisposable
{
    private readonly Kestrin.Testing.FrameworkHost host = new();

    public void Dispose() => host.Dispose();

    // Code, expected: valid, has Process, shown text; and the log line a failure leaves (none for a clean run).
    public static TheoryData<string, bool, bool, string, string?> Codes => new()
    {
        { "", false, false, "", null },
        { CloudDebugFunction.newFunctionPlaceHolder, true, false, "", null },
        { "object GetCurrentValue() { return 6 * 7; }\nvoid Process() { }", true, true, "42", null },
        { "object GetCurrentValue() { return 1 + ; }", false, false, "ERROR: ", "Could not compile script for tools/x" },
        { "object GetCurrentValue() { object o = null; return o.ToString(); }", true, false, "ERROR: ", "Failed running 'GetCurrentValue' script for tools/x" },
    };

    [Theory]
    [MemberData(nameof(Codes))]
    public void CodeCompilesToItsValueOrShowsItsError(string code, bool valid, bool hasProcess, string shown, string? logged)
    {
        if (logged is not null)
        {
            host.Log.Expect(logged);
        }

        // The path is needed as well as the code, because failures are logged under it.
        var function = new CloudDebugFunction { path = "tools/x", codeText = code };
        function.PostLoading();
        function.RefreshValue();

        // Valid means compiled, not free of errors: the row that calls ToString on null is valid
        // and still ends with lastError set.
        Assert.Equal(valid, function.IsValid());
        Assert.Equal(hasProcess, function.HasProcessFunction);
        // A prefix is compared because the error rows give only "ERROR: " and leave the message
        // open.
        Assert.StartsWith(shown, function.shownText, StringComparison.Ordinal);
        Assert.Equal(logged is not null, function.lastError is not null);
        // With empty code PostLoading leaves the split path null; otherwise "tools/x" becomes
        // "tools" and "x".
        Assert.Equal(code.Length == 0 ? null : ["tools", "x"], function.splitedPath);
        if (logged is not null)
        {
            Assert.True(host.Log.Contains(logged));
        }
    }

    [Fact]
    public void ABrokenEditKeepsTheProgramThatCompiledBefore()
    {
        host.Log.Expect("Could not compile script for p");
        var function = new CloudDebugFunction { path = "p", codeText = "object GetCurrentValue() { return 1; }" };
        function.PostLoading();
        // Leaves an expression out and a brace open, so the second PostLoading fails while
        // codeText already holds the new text. The value 1 below can only come from the first
        // program.
        function.codeText = "object GetCurrentValue() { return ; ";
        function.PostLoading();

        Assert.True(function.IsValid());
        Assert.Equal(1, function.RefreshValue());
    }

    // The Process code and what it leaves: the path it set through the record, or the error it shows.
    [Theory]
    [InlineData("void Process(CloudDebugFunction this) { this.path = \"done\"; }", "done", false)]
    [InlineData("int calls = 0;\nvoid Process() { calls = calls + 1; }\nobject GetCurrentValue() { return calls; }", "p", false)]
    [InlineData("void Process(int x) { }", "p", true)]
    public void ProcessGetsTheRecordWhenItAsksForIt(string code, string pathAfter, bool fails)
    {
        if (fails)
        {
            host.Log.Expect("Failed running 'Process' script for p");
        }

        var function = new CloudDebugFunction { path = "p", codeText = code };
        function.PostLoading();
        // Process receives the record only if the script declares a parameter for it. An int
        // parameter cannot take it, so that row fails and leaves the path unchanged.
        function.Process();

        Assert.Equal(pathAfter, function.path);
        Assert.Equal(fails, function.lastError is not null);
        if (code.Contains("calls", StringComparison.Ordinal))
        {
            // The test never calls RefreshValue, so the "1" shows that Process refreshed the value
            // after running.
            Assert.Equal("1", function.shownText);
        }
    }

    [Fact]
    public void CallFunctionRunsAnyFunctionAndLogsAMissingOne()
    {
        host.Log.Expect("Failed running 'Nope' script for p");
        var function = new CloudDebugFunction { path = "p", codeText = "int n = 0;\nvoid Add(int k) { n = n + k; }\nobject GetCurrentValue() { return n; }" };
        function.PostLoading();
        // The action passes its argument to the script function of that name, so n goes from 0 to
        // 5, and the last value is already up to date without a separate refresh.
        function.CreateGenericAction<int>("Add")(5);
        Assert.Equal(5, function.GetLastValue());

        function.CallFunction("Nope", null);
        // A failed call keeps the last good value; only the shown text turns into the error.
        Assert.Equal(5, function.GetLastValue());
        Assert.StartsWith("ERROR: ", function.shownText, StringComparison.Ordinal);
    }

    /// <summary>
    /// The body runs from the first brace after the name to the one that matches it: in the first
    /// row the depth rises to 2 at the inner block and returns to 0 at the second closing brace,
    /// before After begins. A missing function or an unclosed body gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("void Go() { a(); { b(); } }\nvoid After() {}", "{ a(); { b(); } }")]
    [InlineData("void Go(){x();}", "{x();}")]
    [InlineData("void Go()\n\n  {\n  x();\n}", "{\n  x();\n}")]
    [InlineData("void Other() {}", "")]
    [InlineData("void Go() { never closed", "")]
    public void FunctionCodeIsTheWholeBracedBody(string code, string expected)
    {
        // PostLoading is not called, since the excerpt is cut from codeText and needs no compiled
        // program.
        var function = new CloudDebugFunction { codeText = code };
        Assert.Equal(expected, function.GetFunctionCode("Go"));
    }

    [Fact]
    public void OnlyTheThreeStoredFieldsAreWritten()
    {
        var function = new CloudDebugFunction { profileId = "id-1", path = "a/b", codeText = "object GetCurrentValue() { return 1; }" };
        // Compiling and running first fills the working state, such as the split path and shown
        // text, so the comparison proves that it stays out of the JSON.
        function.PostLoading();
        function.RefreshValue();
        Assert.Equal("{\"profileId\":\"id-1\",\"path\":\"a/b\",\"codeText\":\"object GetCurrentValue() { return 1; }\"}", global::Framework.JsonUtils.Serialize(function));
        Assert.Equal("id-1 - a/b", function.ToString());
    }
}
