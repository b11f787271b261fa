using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Game.Desktop;
using Helm;
using Helm.Raylib;

namespace FrameTimes;

/// <summary>
/// "stalls": through the whole automatic road, prints one line for every frame that took longer than a frame of the
/// screen's 60 a second (<see cref="Budget"/>), from its start (its input phase) to the next frame's, with what the
/// game was doing: the road's stage, the loaded scenes, the screens of the menu canvas that showed, the match's
/// state; how the frame's time split between its passes (see <see cref="Segments"/>); and the runtime's collections
/// and their pause inside it. At exit it prints how many frames there were, how many went over and the longest. The
/// context is read at the next frame's start, before anything of that frame has run, so it is what the long frame
/// left; it is read only for a long frame, so an ordinary frame costs the hook a few clock and counter reads. In the
/// window the wait for the frame rate is switched off, every frame still drawn: a paced frame's time is its cost
/// rounded up to the frame interval plus however late the wait wakes on a loaded machine, so only its cost tells a
/// frame that misses the screen's next refresh from one that waited. Two screens are still: the start-up screen and
/// the search for an opponent until one is found (nothing on them moves). A frame that left one of them showing,
/// after a frame that had left the same one showing, changed nothing the player sees: its line says which screen
/// it was behind, and the summary counts such frames apart from those in view. The frame that starts a match (the
/// first to leave the pre-match panel showing) is printed whatever it took, tagged as the match start, and the summary
/// names the longest of them.
/// </summary>
public sealed class StallRecorder
{
    public const string Mode = "stalls";
    public const string LinePrefix = "frame-times: stall";
    public const string MatchStartPrefix = "frame-times: match start";
    public const double Budget = 1000.0 / 60.0;

    /// <summary>
    /// The parts of a frame, each named for what runs in it and ending where the next begins: input to the start
    /// phase (asynchronous scene loads, <c>Start</c>), the fixed steps, <c>Update</c>, routines with tweens and
    /// animation, <c>LateUpdate</c>, layout, the routines waiting for the end of the frame, destruction, the gathering
    /// of the frame's picture (the GUI, visibility, cameras, meshes) and the backend's drawing and showing of it with
    /// the next frame's input.
    /// </summary>
    private static readonly string[] Segments =
        ["scenes and starts", "fixed steps", "update", "routines", "late update", "layout", "end of frame", "destruction", "picture", "drawing"];

    private readonly int[] collections = new int[3];
    private readonly long[] marks = new long[Segments.Length + 1];
    private TimeSpan pauseAtStart;
    private int frames;
    private int stalls;
    private int coveredStalls;
    private double longest;
    private double longestInView;
    private double longestMatchStart;
    private bool preMatchShowing;
    private string? stillScreen;
    private bool listening;
    private RoadDriver? road;

    public void Attach()
    {
        var phases = HelmWorld.Current.Phases;
        phases.Add(FramePhase.Input, OnFrameStart);
        phases.Add(FramePhase.Start, () => Mark(1));
        phases.Add(FramePhase.Destruction, () => Mark(8));
        phases.Add(FramePhase.Drawing, () => Mark(9));
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Console.Error.WriteLine(Summary());
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Mark(int segmentEnd) => marks[segmentEnd] = Stopwatch.GetTimestamp();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void OnPoint(FramePoint point)
    {
        switch (point)
        {
            case FramePoint.UpdateBegin:
                Mark(2);
                break;
            case FramePoint.UpdateEnd:
                Mark(3);
                break;
            case FramePoint.LateUpdateBegin:
                Mark(4);
                break;
            case FramePoint.LateUpdateEnd:
                Mark(5);
                break;
            case FramePoint.EndOfFrameBegin:
                Mark(6);
                break;
            case FramePoint.EndOfFrameEnd:
                Mark(7);
                break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void OnFrameStart()
    {
        var now = Stopwatch.GetTimestamp();
        if (!listening)
        {
            // The points' listeners are added on the main thread, which raises them.
            HelmWorld.Current.Points.Add(OnPoint);
            listening = true;
        }

        if (HelmWorld.Current.player?.Backend is RaylibBackend window)
        {
            window.WaitsForFrameRate = false;
        }

        // The still screen the frame that just ended left showing, and the one before it (none before the first frame).
        var stillBefore = stillScreen;
        stillScreen = frames > 0 ? StillScreen() : null;
        if (frames > 0)
        {
            marks[^1] = now;
            var total = Stopwatch.GetElapsedTime(marks[0], now).TotalMilliseconds;
            var covered = stillScreen is not null && ReferenceEquals(stillBefore, stillScreen);
            longest = Math.Max(longest, total);
            longestInView = covered ? longestInView : Math.Max(longestInView, total);
            var preMatch = Game.Meta.MenuManager.Instance?.panelInitMatch is { sceneObject.activeInHierarchy: true };
            var startsMatch = preMatch && !preMatchShowing;
            preMatchShowing = preMatch;
            longestMatchStart = startsMatch ? Math.Max(longestMatchStart, total) : longestMatchStart;
            if (total > Budget)
            {
                if (covered)
                {
                    coveredStalls++;
                }
                else
                {
                    stalls++;
                }

                Console.Error.WriteLine(Describe(total, covered, startsMatch));
            }
            else if (startsMatch)
            {
                Console.Error.WriteLine(Describe(total, covered, startsMatch));
            }
        }

        frames++;
        Array.Fill(marks, now);
        pauseAtStart = GC.GetTotalPauseDuration();
        for (var generation = 0; generation < collections.Length; generation++)
        {
            collections[generation] = GC.CollectionCount(generation);
        }
    }

    /// <summary>
    /// The still screen showing, if one is: the start-up screen until start-up ends (it covers everything else), or
    /// the search screen while its search icon shows, which it hides once an opponent is found.
    /// </summary>
    private static string? StillScreen()
    {
        if (!Game.Meta.Main.IsInitialized)
        {
            return Framework.VelmWin.VLWWindowManager.Instance?.IsOpen(Game.Meta.Main.StartupScreen) == true ? "start-up screen" : null;
        }

        return Game.Meta.MenuManager.Instance?.matchmakingMenu is { isActiveAndEnabled: true, matchmakingIcon.activeInHierarchy: true } ? "search screen" : null;
    }

    private string Describe(double total, bool covered, bool startsMatch)
    {
        road ??= SceneObject.Find("RoadDriver")?.GetComponent<RoadDriver>();
        var line = new StringBuilder();
        line.AppendFormat(
            CultureInfo.InvariantCulture,
            "{0} {1:0.0} ms, frame {2}{8}{9}, {3:0.00} s after launch: road {4}, scenes {5}, screens {6}{7};",
            total > Budget || !startsMatch ? LinePrefix : MatchStartPrefix,
            total,
            frames,
            (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds,
            road?.Stage.ToString() ?? "none",
            Scenes(),
            Screens(),
            Game.Match.InGame.Instance is { } match ? ", match " + match.state : "",
            covered ? " behind the " + stillScreen : "",
            startsMatch && total > Budget ? " (the match start)" : "");
        for (var i = 0; i < Segments.Length; i++)
        {
            // A part whose end mark was not reached this frame runs on from the last mark before it.
            marks[i + 1] = Math.Max(marks[i + 1], marks[i]);
            line.AppendFormat(CultureInfo.InvariantCulture, " {0} {1:0.0}", Segments[i], Stopwatch.GetElapsedTime(marks[i], marks[i + 1]).TotalMilliseconds);
        }

        line.AppendFormat(
            CultureInfo.InvariantCulture,
            " ms; collections gen0 {0} gen1 {1} gen2 {2}, paused {3:0.0} ms",
            GC.CollectionCount(0) - collections[0],
            GC.CollectionCount(1) - collections[1],
            GC.CollectionCount(2) - collections[2],
            (GC.GetTotalPauseDuration() - pauseAtStart).TotalMilliseconds);
        if (GC.CollectionCount(0) != collections[0])
        {
            // The last collection of the frame: what it kept and moved, and the heap it left.
            var last = GC.GetGCMemoryInfo();
            line.AppendFormat(
                CultureInfo.InvariantCulture,
                " (the last gen{0}{1}{2}: {3:0.0} MiB promoted, heap {4:0.0} MiB after)",
                last.Generation,
                last.Compacted ? ", compacting" : "",
                last.Concurrent ? ", in the background" : "",
                last.PromotedBytes / 1048576.0,
                last.HeapSizeBytes / 1048576.0);
        }

        return line.ToString();
    }

    private static string Scenes()
    {
        var names = new StringBuilder();
        for (var i = 0; i < SceneManager.sceneCount; i++)
        {
            names.Append(i == 0 ? "" : "+").Append(SceneManager.GetSceneAt(i).name);
        }

        return names.Length == 0 ? "none" : names.ToString();
    }

    /// <summary>The toolkit's open windows, the active screens and pop-ups of the menu canvas, and its loading cover when it shows.</summary>
    private static string Screens()
    {
        var names = new StringBuilder();
        if (Framework.VelmWin.VLWWindowManager.Instance is { } windows)
        {
            foreach (var window in windows.OpenedWindowInstances)
            {
                names.Append(names.Length == 0 ? "" : "+").Append(window.Id).Append(window.Visible ? "" : " (hidden)");
            }
        }

        if (Game.Meta.MenuManager.Instance is not { } menu)
        {
            return names.Length == 0 ? "none" : names.ToString();
        }

        var canvas = menu.transform;
        for (var i = 0; i < canvas.childCount; i++)
        {
            var child = canvas.GetChild(i);
            if (child.name is "Screens" or "PopUps")
            {
                for (var j = 0; j < child.childCount; j++)
                {
                    Add(names, child.GetChild(j).sceneObject);
                }
            }
        }

        if (menu.loadingPanel is { } cover)
        {
            Add(names, cover);
        }

        return names.Length == 0 ? "none" : names.ToString();
    }

    private static void Add(StringBuilder names, SceneObject screen)
    {
        if (screen.activeInHierarchy)
        {
            names.Append(names.Length == 0 ? "" : "+").Append(screen.name);
        }
    }

    private string Summary() => string.Format(
        CultureInfo.InvariantCulture,
        "frame-times: {0} frames, {1} in view over {2:0.0} ms and {9} behind a still screen, the longest {3:0.0} ms, in view {10:0.0} ms, the match start {11:0.0} ms; collections gen0 {4} gen1 {5} gen2 {6}, paused {7:0.0} ms in all; {8:0.0} MiB allocated",
        frames,
        stalls,
        Budget,
        longest,
        GC.CollectionCount(0),
        GC.CollectionCount(1),
        GC.CollectionCount(2),
        GC.GetTotalPauseDuration().TotalMilliseconds,
        GC.GetTotalAllocatedBytes() / 1048576.0,
        coveredStalls,
        longestInView,
        longestMatchStart);
}
