using Helm;

namespace Framework.Profiling.FrameMeasurement;

/// <summary>
/// One side of the frame measurer: it hears the engine's frame points while it is enabled and, once disabled, for
/// good no more.
/// </summary>
public abstract class FrameMeasurerEdge : Behaviour
{
    private readonly Action<FramePoint> onPoint;
    private bool listening;

    protected FrameMeasurerEdge() => onPoint = OnPoint;

    internal FrameWatches? Watches { get; set; }

    internal void Listen()
    {
        if (!listening)
        {
            listening = true;
            HelmWorld.Current.Points.Add(onPoint);
        }
    }

    protected override void OnDisable() => HelmWorld.Current.Points.Remove(onPoint);

    protected abstract void OnPoint(FramePoint point);
}

/// <summary>The side that runs before every other script of a phase: it begins the phases' watches.</summary>
public sealed class FrameMeasurerFirst : FrameMeasurerEdge
{
    protected override void OnPoint(FramePoint point)
    {
        if (Watches is not { } w)
        {
            return;
        }

        switch (point)
        {
            case FramePoint.FixedStepBegin:
                w.overheadWatch.End();
                w.physicsWatch.Begin();
                w.fixedUpdateWatch.Begin();
                break;
            case FramePoint.FixedStepRoutinesBegin:
                w.internalPhysicWatch.End();
                w.waitForFixedUpdateWatch.Begin();
                break;
            case FramePoint.UpdateBegin:
                w.gameLogicWatch.Begin();
                w.updateWatch.Begin();
                break;
            case FramePoint.LateUpdateBegin:
                w.internalAnimationWatch.End();
                w.lateUpdateWatch.Begin();
                break;
            case FramePoint.EndOfFrameBegin:
                w.sceneRenderingWatch.End();
                w.endOfFrameWatch.Begin();
                break;
        }
    }
}

/// <summary>
/// The side that runs after every other script of a phase: it ends the phases' watches and, after the end-of-frame
/// routines, completes the frame. It belongs on a camera's object (one that renders nothing) and says so when not.
/// </summary>
public sealed class FrameMeasurerLast : FrameMeasurerEdge
{
    protected override void Awake()
    {
        if (GetComponent<Camera>() is null)
        {
            Log.Error("This component should have a Camera which render nothing attached to it.");
        }
    }

    protected override void OnPoint(FramePoint point)
    {
        if (Watches is not { } w)
        {
            return;
        }

        switch (point)
        {
            case FramePoint.FixedUpdateEnd:
                w.fixedUpdateWatch.End();
                w.internalPhysicWatch.Begin();
                break;
            case FramePoint.FixedStepRoutinesEnd:
                w.waitForFixedUpdateWatch.End();
                w.physicsWatch.End();
                break;
            case FramePoint.UpdateEnd:
                w.internalAnimationWatch.Begin();
                w.updateWatch.End();
                break;
            case FramePoint.LateUpdateEnd:
                w.gameLogicWatch.End();
                w.sceneRenderingWatch.Begin();
                w.lateUpdateWatch.End();
                break;
            case FramePoint.EndOfFrameEnd:
                w.endOfFrameWatch.End();
                w.overheadWatch.Begin();
                break;
        }
    }
}
