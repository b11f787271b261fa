using System.Diagnostics;
using System.Globalization;
using ReaderFuzz;

// Usage: ReaderFuzz [--seconds N] [--seed S] [--out folder] | ReaderFuzz --replay file
// (--replay reads one saved input with every reader and prints what escapes, with its stack).
// Feeds mutated inputs to the data-file, window-file, script and backend-answer readers, generated member calls over
// every type scripts reach to the script compiler, mutated preferences to the window's size choice, and mutated save
// contents to the stored records' readers, sharing the time among them. A reader
// fails when anything but its ordinary refusals escapes it, when one input takes longer than its bound (a second for
// most), or when one input makes it allocate far more than its size. Each failing input is written to the output folder.
var seconds = 5.0;
var seed = Environment.TickCount;
var output = Path.Combine("artifacts", "fuzz");
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--out": output = args[i + 1]; break;
        case "--replay": return Replay(File.ReadAllBytes(args[i + 1]));
        default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
    }
}

Framework.CoreLog.Init(null);
Target[] targets = [new DataFileTarget(), new WindowFileTarget(), new ScriptTarget(), new AnswerTarget(), new ScriptReachTarget(), new PreferencesTarget(), new SaveContentTarget()];
var random = new Random(seed);
var mutator = new Mutator(random);
var failures = 0;
var counts = new long[targets.Length];

// One input that never returns is a hang: the watchdog writes it out and ends the run.
byte[]? current = null;
Target? running = null;
var inputStarted = Stopwatch.GetTimestamp();
var watchdog = new Thread(() =>
{
    while (true)
    {
        Thread.Sleep(200);
        if (running is { } target && Stopwatch.GetElapsedTime(inputStarted).TotalSeconds > 10)
        {
            Report(target, current!, "hung for more than 10 s");
            Environment.Exit(1);
        }
    }
}) { IsBackground = true };
watchdog.Start();

var clock = Stopwatch.StartNew();
while (clock.Elapsed.TotalSeconds < seconds)
{
    for (var t = 0; t < targets.Length; t++)
    {
        var target = targets[t];
        var seeds = target.SeedsAt(clock.Elapsed);
        var input = mutator.Mutate(seeds[random.Next(seeds.Count)], seeds[random.Next(seeds.Count)]);
        var (fault, slow) = ReadOnce(target, input);

        // A read over its time is read again: a machine busy with other work can hold one read back once, while a
        // reader that is slow on the input is slow both times.
        if (slow)
        {
            (fault, _) = ReadOnce(target, input);
        }

        if (fault is not null)
        {
            Report(target, input, fault);
        }

        counts[t]++;
    }
}

Console.WriteLine("fuzz: seed " + seed + ", " + string.Join(", ", targets.Select((t, i) => counts[i] + " " + t.Name + " inputs")) + ", " + failures + " failures");
return failures == 0 ? 0 : 1;

(string? Fault, bool Slow) ReadOnce(Target target, byte[] input)
{
    current = input;
    inputStarted = Stopwatch.GetTimestamp();
    running = target;
    var before = Allocated(target);
    string? fault = null;
    var slow = false;
    try
    {
        target.Read(input);
    }
    catch (SlowReadException e)
    {
        fault = e.Message;
        slow = true;
    }
    catch (Exception e)
    {
        fault = e.GetType().Name + ": " + e.Message.ReplaceLineEndings(" ");
    }

    running = null;
    var allocated = Allocated(target) - before;
    var took = Stopwatch.GetElapsedTime(inputStarted);
    if (fault is null && allocated > target.AllocationBound(input))
    {
        fault = "allocated " + allocated + " bytes for " + input.Length + " input bytes";
    }

    if (fault is null && took > target.TimeBound(input))
    {
        fault = "took " + took.TotalMilliseconds.ToString("F0", CultureInfo.InvariantCulture) + " ms";
        slow = true;
    }

    return (fault, slow);
}

// A reader that works on other threads too is measured over every thread; nothing else allocates while it reads.
static long Allocated(Target target) => target.ReadsOnWorkers ? GC.GetTotalAllocatedBytes(true) : GC.GetAllocatedBytesForCurrentThread();

static int Replay(byte[] input)
{
    Framework.CoreLog.Init(null);
    foreach (var target in new Target[] { new DataFileTarget(), new WindowFileTarget(), new ScriptTarget(), new AnswerTarget(), new ScriptReachTarget(), new PreferencesTarget(), new SaveContentTarget() })
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            target.Read(input);
            Console.WriteLine(target.Name + ": read, " + (GC.GetAllocatedBytesForCurrentThread() - before) + " bytes allocated");
        }
        catch (Exception e)
        {
            Console.WriteLine(target.Name + ": " + e);
        }
    }

    return 0;
}

void Report(Target target, byte[] input, string fault)
{
    failures++;
    Directory.CreateDirectory(output);
    var file = Path.Combine(output, target.Name.Replace(' ', '-') + "-" + failures + ".bin");
    File.WriteAllBytes(file, input);
    Console.WriteLine("fuzz: " + target.Name + ": " + fault + " (input " + file + ")");
}
