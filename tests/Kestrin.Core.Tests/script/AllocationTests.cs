using VelmScript;

namespace Kestrin.Core.Tests.script;

/// <summary>Running a program that calls no native method allocates nothing once it has run once.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class AllocationTests
{
    private const string Source = """
        long total = 0;
        int[] cells = new int[8];
        int Half(int v) { return v / 2; }
        bool Odd(int v) { return v % 2 == 1; }
        void Run() {
            total = 0;
            for (int i = 0; i < 2000; i++) {
                int k = i % 8;
                cells[k] = cells[k] + Half(i);
                if (Odd(i) && !(i > 1500)) { total += cells[k]; } else { total = total - 1; }
                double d = i * 0.5;
                float f = 1.5f;
                f++;
                total = total + (long)(d > 10.0 ? 1 : 0);
            }
            int n = 0;
            while (true) { n++; if (n >= 10) break; }
            do { n--; } while (n > 0);
        }
        """;

    [Fact]
    public void SteadyStateEvaluationAllocatesNothing()
    {
        var run = new VelmScriptProgram(Source).GetFunction("Run")!;
        run.CallFunction([]);
        run.CallFunction([]);

        var before = GC.GetAllocatedBytesForCurrentThread();
        run.CallFunction([]);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
