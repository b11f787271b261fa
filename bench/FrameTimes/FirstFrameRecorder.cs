using Helm;

namespace FrameTimes;

/// <summary>
/// "first": once the first frame has been drawn and shown (at the second frame's input phase), prints
/// <see cref="Line"/>, then the processor time each thread used so far (<see cref="ThreadTimes"/>), and quits. Until
/// that line it touches nothing but the engine's frame phases, which the game makes anyway, so the hook adds next to
/// nothing to the start it times; what the report needs beyond the runtime's counts of compiled methods (read just
/// before the line) runs after it.
/// </summary>
internal sealed class FirstFrameRecorder
{
    public const string Mode = "first";
    public const string Line = "frame-times: first frame drawn";
    public const string ThreadTimesPrefix = "frame-times: processor time to the first frame: ";

    private int inputs;

    public void Attach() => HelmWorld.Current.Phases.Add(FramePhase.Input, OnInput);

    private void OnInput()
    {
        if (++inputs == 2)
        {
            var compiled = ThreadTimes.Compiled();
            Console.Out.WriteLine(Line);
            Console.Out.WriteLine(ThreadTimesPrefix + ThreadTimes.Report(compiled));
            Application.Quit();
        }
    }
}
