using System.Diagnostics;

namespace Kestrin.Bench;

/// <summary>
/// <c>datafile-ratio [rounds]</c>: the characters table of <see cref="DataFileBench"/> read and written by the
/// serializer and by protobuf-net in turns, 50 operations each per round, so a loaded machine slows both alike.
/// Prints, for read and write, the best time of each side, the median of the rounds' ratios with its quartiles, and
/// the bytes each side allocates per operation.
/// </summary>
internal static class DataFileRatio
{
    private const int PerRound = 50;

    public static int Run(string[] args)
    {
        var rounds = args.Length > 1 ? int.Parse(args[1]) : 60;
        var bench = new DataFileBench();
        bench.Setup();
        Compare("read", bench.ReadCharacters, bench.ReadCharactersPeer, rounds);
        Compare("write", () => bench.WriteCharacters(), () => bench.WriteCharactersPeer(), rounds);
        return 0;
    }

    private static void Compare(string name, Func<object> ours, Func<object> peer, int rounds)
    {
        for (var i = 0; i < 300; i++)
        {
            ours();
            peer();
        }

        var oursTimes = new List<double>(rounds);
        var peerTimes = new List<double>(rounds);
        var ratios = new List<double>(rounds);
        for (var round = 0; round < rounds; round++)
        {
            var a = Time(ours);
            var b = Time(peer);
            oursTimes.Add(a);
            peerTimes.Add(b);
            ratios.Add(a / b);
        }

        oursTimes.Sort();
        peerTimes.Sort();
        ratios.Sort();
        Console.WriteLine(
            $"{name}: ours best {oursTimes[0]:F0} us, protobuf-net best {peerTimes[0]:F0} us; ratio median {ratios[rounds / 2]:F2} " +
            $"(quartiles {ratios[rounds / 4]:F2} - {ratios[3 * rounds / 4]:F2}); allocated {Allocated(ours):N0} B vs {Allocated(peer):N0} B");
    }

    private static double Time(Func<object> operation)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < PerRound; i++)
        {
            operation();
        }

        return watch.Elapsed.TotalMicroseconds / PerRound;
    }

    private static long Allocated(Func<object> operation)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < PerRound; i++)
        {
            operation();
        }

        return (GC.GetAllocatedBytesForCurrentThread() - before) / PerRound;
    }
}
