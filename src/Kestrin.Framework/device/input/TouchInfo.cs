using System.Numerics;
using Helm;

namespace Framework.Device;

/// <summary>What the finger dispatcher keeps of one finger between its press and its release.</summary>
public sealed class TouchInfo
{
    public TouchInfo(Vector3 position) => Begin(position);

    public TouchInfo(Touch touch)
        : this(new Vector3(touch.position, 0f))
    {
    }

    public float StartTime { get; set; }

    public Vector3 StartPos { get; set; }

    public Vector3 CurrentPos { get; set; }

    public TouchPhase TouchPhase { get; set; }

    public float TouchDuration => Time.time - StartTime;

    /// <summary>Starts the record afresh at <paramref name="position"/>, so a dispatcher can reuse it for the next press.</summary>
    public void Begin(Vector3 position)
    {
        StartPos = position;
        CurrentPos = position;
        TouchPhase = TouchPhase.Began;
        StartTime = Time.time;
    }
}
