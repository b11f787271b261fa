using System.Globalization;
using FrameTimes;
using Game.Match;
using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

// AllocationSites TRACE.nettrace [stack depth]: the allocations of the match frames in play after the warm-up, on
// the thread that marked them, grouped by type and call stack. The runtime samples its allocation events (at
// least the first of each type, then a share), so the sampled bytes are a lower bound; the marks' own byte counts
// are exact and printed first.
if (args.Length is < 1 or > 2 || !File.Exists(args[0]) || (args.Length == 2 && !int.TryParse(args[1], out _)))
{
    Console.Error.WriteLine("usage: AllocationSites TRACE.nettrace [stack depth]");
    return 2;
}

var depth = args.Length == 2 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10;
using var log = new TraceLog(TraceLog.CreateFromEventPipeDataFile(args[0]));
var typeNames = new Dictionary<ulong, string>();
var markThread = -1;
var pending = new List<(string Type, long Bytes, string Stack)>();
var sites = new Dictionary<string, Site>(StringComparer.Ordinal);
long markedBytes = 0;
var markedFrames = 0;
foreach (var e in log.Events)
{
    switch (e)
    {
        case GCBulkTypeTraceData types:
            for (var i = 0; i < types.Count; i++)
            {
                typeNames[types.Values(i).TypeID] = types.Values(i).TypeName;
            }

            break;
        case GCSampledObjectAllocationTraceData sample when markThread < 0 || e.ThreadID == markThread:
            var type = typeNames.TryGetValue(sample.TypeID, out var name) && name.Length > 0 ? name : "type 0x" + sample.TypeID.ToString("x", CultureInfo.InvariantCulture);
            pending.Add((type, sample.TotalSizeForTypeSample, Stack(e.CallStack(), depth)));
            break;
        case { ProviderName: FrameMarks.SourceName, ID: (TraceEventID)FrameMarks.FrameEvent }:
            if (markThread < 0)
            {
                // The first mark names the match's thread; what was sampled before it is the start-up's.
                markThread = e.ThreadID;
                pending.Clear();
                break;
            }

            var bytes = Convert.ToInt64(e.PayloadValue(1), CultureInfo.InvariantCulture);
            if (bytes > 0)
            {
                var frame = Convert.ToInt64(e.PayloadValue(0), CultureInfo.InvariantCulture);
                var state = (InGameState)Convert.ToInt32(e.PayloadValue(2), CultureInfo.InvariantCulture);
                markedBytes += bytes;
                markedFrames++;
                foreach (var (sampledType, sampledBytes, stack) in pending)
                {
                    var key = sampledType + stack;
                    if (!sites.TryGetValue(key, out var site))
                    {
                        sites[key] = site = new Site(sampledType, stack);
                    }

                    site.Add(sampledBytes, frame, state);
                }
            }

            pending.Clear();
            break;
    }
}

if (markThread < 0)
{
    Console.Error.WriteLine("no frame marks in " + args[0] + ": was the hook loaded with FRAME_TIMES=match and its source on?");
    return 1;
}

Console.WriteLine($"allocation-sites: {markedFrames} frames in play after warm-up allocated {markedBytes} B; {sites.Count} sampled sites:");
foreach (var site in sites.Values.OrderByDescending(s => s.Bytes))
{
    Console.WriteLine(site.Report());
}

return 0;

static string Stack(TraceCallStack? stack, int depth)
{
    var text = new System.Text.StringBuilder();
    for (var i = 0; stack is not null && i < depth; i++, stack = stack.Caller)
    {
        var method = stack.CodeAddress.FullMethodName;
        text.Append("\n      at ").Append(string.IsNullOrEmpty(method) ? stack.CodeAddress.ModuleName + "!?" : method);
    }

    return text.ToString();
}

/// <summary>One type allocated from one call stack: its sampled bytes and the frames (with their states) it was sampled in.</summary>
internal sealed class Site(string type, string stack)
{
    private const int FramesShown = 6;
    private readonly List<(long Frame, InGameState State)> frames = [];

    public long Bytes { get; private set; }

    private int samples;

    public void Add(long bytes, long frame, InGameState state)
    {
        Bytes += bytes;
        samples++;
        if (frames.Count == 0 || frames[^1].Frame != frame)
        {
            frames.Add((frame, state));
        }
    }

    public string Report()
    {
        var shown = string.Join(", ", frames.Take(FramesShown).Select(f => f.Frame + " " + f.State));
        var more = frames.Count > FramesShown ? $" and {frames.Count - FramesShown} more" : "";
        return $"  {Bytes} B in {samples} samples of {type} in {frames.Count} frames ({shown}{more}){stack}";
    }
}
