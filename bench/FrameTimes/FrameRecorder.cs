using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Framework.AutoTest;
using Game.Desktop;
using Helm;
using Helm.Raylib;

namespace FrameTimes;

/// <summary>
/// Stamps the start of every frame (its input phase, which comes after the previous frame was drawn and shown).
/// "menu": once the main menu has been drawn, prints <see cref="MenuLine"/> on standard output and quits, so a
/// script can time the launch to it; with <see cref="AssembliesVariable"/> naming a file, it then writes there the
/// names of the assemblies loaded by the menu, one a line, so a script can tell what the start-up loaded. "match": keeps the frames of the automatic road's match and, at exit,
/// prints one line with their times after <see cref="WarmUpFrames"/> warm-up frames (a frame's time runs from its
/// start to the next frame's, so it holds the drawing, the buffer swap and any wait for the frame rate).
/// "match-unpaced": the same with the window's wait for its frame rate switched off once the match starts, every
/// frame still drawn, so a frame's time is what drawing it costs. Every <see cref="CpuEvery"/> match frames the hook
/// also reads the CPU time the main thread and the whole process (the software renderer's threads too) have used, so the
/// report tells the work a frame costs apart from the waits a loaded machine adds; both are read that seldom because
/// each read is a system call of a microsecond or more (the process's sums every thread's), a few per cent of a
/// headless frame. It also reads the runtime's count of the bytes the main thread allocated, from the
/// <see cref="WarmUpFrames"/>th frame after the first kick-off was played to the final whistle, so the report tells what
/// the match's frames in play allocate in the build it runs (the shipped one's precompiled code too), and which of those
/// frames allocated, with their match state (see <see cref="AllocatingFrames"/>); each frame in play is also marked
/// through <see cref="FrameMarks"/> for a trace to tell its allocations apart. In the window it
/// adds up the draw calls and state changes the backend counted for each match frame after the warm-up. The stamps go
/// into an array made up front, so recording allocates nothing during the match.
/// </summary>
public sealed class FrameRecorder
{
    public const string MenuMode = "menu";
    public const string MatchMode = "match";
    public const string UnpacedMatchMode = "match-unpaced";
    public const string MenuLine = "frame-times: main menu drawn";
    public const string AssembliesVariable = "FRAME_TIMES_ASSEMBLIES";
    public const int WarmUpFrames = 120;
    public const int CpuEvery = 64;
    private const int MaxFrames = 1 << 20;

    /// <summary>CLOCK_THREAD_CPUTIME_ID: the calling thread's CPU time.</summary>
    private const int ThreadCpuClock = 3;

    private readonly bool match;
    private readonly bool unpaced;
    private readonly long[] stamps;
    private long threadCpuAtWarmUp;
    private long threadCpuLast;
    private TimeSpan processCpuAtWarmUp;
    private TimeSpan processCpuLast;
    private int cpuLastFrame = -1;
    private long bytesAtWarmUp;
    private long bytesLast;
    private int playFrames = -1;
    private readonly AllocatingFrames allocating = new();
    private DrawCountSums draws;
    private int count;
    private bool menuOpen;
    private RoadDriver? road;

    public FrameRecorder(string mode)
    {
        match = mode is MatchMode or UnpacedMatchMode;
        unpaced = mode is UnpacedMatchMode;
        stamps = new long[match ? MaxFrames : 0];
    }

    public void Attach()
    {
        HelmWorld.Current.Phases.Add(FramePhase.Input, match ? OnMatchFrame : OnMenuFrame);
        if (!match)
        {
            HelmWorld.Current.Phases.Add(FramePhase.Drawing, OnMenuDrawing);
        }

        if (match)
        {
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Console.Error.WriteLine(Report());
        }
    }

    private void OnMenuFrame()
    {
        if (menuOpen)
        {
            // The previous frame, the first with the menu, has been drawn and shown.
            Console.Out.WriteLine(MenuLine);
            if (Environment.GetEnvironmentVariable(AssembliesVariable) is { Length: > 0 } path)
            {
                File.WriteAllLines(path, AppDomain.CurrentDomain.GetAssemblies().Select(static a => a.GetName().Name ?? "?").Order(StringComparer.Ordinal));
            }

            Application.Quit();
        }
    }

    // Asked as the frame goes to be drawn: the menu opened in this frame's update is in this frame's picture, unless
    // the start-up screen, closed as start-up ends, or the menus' loading cover, shown until the menus have started,
    // still lies over it.
    private void OnMenuDrawing() => menuOpen |= Game.Meta.Main.IsInitialized
        && AutoTestUtils.IsInMenu(RoadDriver.MainMenuWindow)
        && Game.Meta.MenuManager.Instance?.loadingPanel is not { activeInHierarchy: true };

    // Compiled fully optimised at its first call and never recompiled: the hook's own code is no precompiled image's,
    // and at the runtime's first tier it would weigh on the frames it times until the runtime got round to it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void OnMatchFrame()
    {
        road ??= SceneObject.Find("RoadDriver")?.GetComponent<RoadDriver>();
        if (road?.Stage == RoadStage.Match && count < stamps.Length)
        {
            if (unpaced && HelmWorld.Current.player?.Backend is RaylibBackend paced)
            {
                // The window's own wait for the frame rate. Holding the engine's pacing instead would let the window
                // skip drawing frames that come faster than the screen.
                paced.WaitsForFrameRate = false;
            }

            if (count >= WarmUpFrames && (count - WarmUpFrames) % CpuEvery == 0)
            {
                threadCpuLast = ThreadCpuNanoseconds();
                processCpuLast = Environment.CpuUsage.TotalTime;
                cpuLastFrame = count;
                if (count == WarmUpFrames)
                {
                    threadCpuAtWarmUp = threadCpuLast;
                    processCpuAtWarmUp = processCpuLast;
                }
            }

            CountPlayBytes();
            if (count > WarmUpFrames && HelmWorld.Current.player?.Backend is RaylibBackend window)
            {
                draws.Add(window.LastFrameDraws);
            }

            stamps[count++] = Stopwatch.GetTimestamp();
        }
    }

    // From the first frame in play, every frame to the final whistle counts; the bytes from the warm-up's end on.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CountPlayBytes()
    {
        var state = Game.Match.InGame.Instance?.state ?? Game.Match.InGameState.MAIN_MENU;
        if (playFrames < 0 && state == Game.Match.InGameState.PLAYING)
        {
            playFrames = 0;
        }

        if (playFrames < 0 || state == Game.Match.InGameState.END_GAME)
        {
            return;
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var counted = playFrames > WarmUpFrames;
        if (counted)
        {
            allocating.Add(playFrames, bytes - bytesLast, state);
        }

        FrameMarks.Log.Frame(playFrames, counted ? bytes - bytesLast : 0, (int)state);
        bytesLast = bytes;
        if (playFrames++ == WarmUpFrames)
        {
            bytesAtWarmUp = bytesLast;
        }
    }

    private string Report()
    {
        var times = new List<double>();
        for (var i = WarmUpFrames + 1; i < count; i++)
        {
            times.Add(Stopwatch.GetElapsedTime(stamps[i - 1], stamps[i]).TotalMilliseconds);
        }

        if (times.Count == 0)
        {
            return "frame-times: no match frames after warm-up (" + count + " match frames)";
        }

        var cpuFrames = cpuLastFrame - WarmUpFrames;
        times.Sort();
        return string.Format(
            CultureInfo.InvariantCulture,
            "frame-times: {0} match frames{6} after {1} of warm-up: p50 {2:0.00} ms, p99 {3:0.00} ms, max {4:0.0} ms, mean {5:0.000} ms; CPU a frame: main thread mean {7:0.000} ms, whole process mean {8:0.000} ms; allocated on the main thread in play after warm-up: {9} B, {10:0.0} B a frame over {11} frames{12}",
            times.Count,
            WarmUpFrames,
            Rank(times, 0.50),
            Rank(times, 0.99),
            times[^1],
            times.Average(),
            unpaced ? " (no wait for the frame rate)" : "",
            cpuFrames > 0 ? (threadCpuLast - threadCpuAtWarmUp) / 1e6 / cpuFrames : double.NaN,
            cpuFrames > 0 ? (processCpuLast - processCpuAtWarmUp).TotalMilliseconds / cpuFrames : double.NaN,
            bytesLast - bytesAtWarmUp,
            (bytesLast - bytesAtWarmUp) / (double)Math.Max(1, playFrames - WarmUpFrames - 1),
            Math.Max(0, playFrames - WarmUpFrames - 1),
            draws.Report()) + allocating.Report();
    }

    /// <summary>The CPU time the calling thread has used, in nanoseconds (0 where the system cannot tell).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static long ThreadCpuNanoseconds() => KernelClock.Nanoseconds(ThreadCpuClock) ?? 0L;

    /// <summary>The draw counts of the frames drawn, summed.</summary>
    private struct DrawCountSums
    {
        private long frames;
        private long drawCalls;
        private long flushes;
        private long modes;
        private long textures;
        private long shaders;
        private long blends;
        private long clips;

        public void Add(in DrawCounts counts)
        {
            frames++;
            drawCalls += counts.DrawCalls;
            flushes += counts.Flushes;
            modes += counts.ModeChanges;
            textures += counts.TextureChanges;
            shaders += counts.ShaderChanges;
            blends += counts.BlendChanges;
            clips += counts.ClipChanges;
        }

        public readonly string Report() => frames == 0 ? "" : string.Format(
            CultureInfo.InvariantCulture,
            "; a frame: {0:0.0} draw calls in {1:0.0} flushes, state changes {2:0.0} (modes {3:0.0}, textures {4:0.0}, shaders {5:0.0}, blending {6:0.0}, clips {7:0.0})",
            drawCalls / (double)frames,
            flushes / (double)frames,
            (modes + textures + shaders + blends + clips) / (double)frames,
            modes / (double)frames,
            textures / (double)frames,
            shaders / (double)frames,
            blends / (double)frames,
            clips / (double)frames);
    }

    /// <summary>The nearest-rank percentile of sorted times.</summary>
    private static double Rank(List<double> sorted, double fraction) =>
        sorted[Math.Max(0, (int)Math.Ceiling(fraction * sorted.Count) - 1)];
}
