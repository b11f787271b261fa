using Framework;
using VelmScript;

namespace Kestrin.Framework.Tests;

/// <summary>Native code the test scripts call: it records what each call received.</summary>
public static class ScriptProbe
{
    public static readonly List<object?[]> calls = [];

    public static void Keep(params object?[] values)
    {
        lock (calls)
        {
            calls.Add(values);
        }
    }

    public static void Fail(string message) => throw new InvalidOperationException(message);
}

/// <summary>A window element as the runner sees it: destroyed or not, with a program called with the element first.</summary>
internal sealed class StubElement(string? script) : IScriptElement
{
    public bool IsDestroyed { get; set; }

    public VelmScriptBaseProgram? Script { get; } = ScriptUtils.GetProgramForScript(script);

    public object? CallFunction(string functionName, params object?[]? args)
    {
        if (IsDestroyed || Script is null)
        {
            return null;
        }

        args ??= [null];
        var withElement = new object?[args.Length + 1];
        withElement[0] = this;
        args.CopyTo(withElement, 1);
        return Script.CallMethod(functionName, withElement);
    }
}

/// <summary>Clean runner state, test scripts allowed to reach <see cref="ScriptProbe"/>, and a headless host.</summary>
public abstract class ScriptTestBase : IDisposable
{
    protected static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    private protected ScriptTestBase()
    {
        ScriptProbe.calls.Clear();
        ScriptReach.AllowNameSpace("Kestrin.Framework.Tests");
    }

    private protected FrameworkHost host { get; } = new();

    protected static List<object?[]> Calls => ScriptProbe.calls;

    public virtual void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static void RunOnWorker(Action action)
    {
        var worker = new Thread(() => action());
        worker.Start();
        Assert.True(worker.Join(Bound));
    }
}
