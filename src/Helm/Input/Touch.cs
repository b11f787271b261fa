namespace Helm;

/// <summary>One finger on the screen this frame. Positions are pixels from the bottom-left corner of the screen.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 rawPosition;

    /// <summary>The movement since the previous frame's record of this finger.</summary>
    public Vector2 deltaPosition;

    /// <summary>Seconds since the previous frame's record of this finger; 0 when it began.</summary>
    public float deltaTime;

    /// <summary>Presses of this finger in a quick series (1 for a single press, 2 for a double tap...).</summary>
    public int tapCount;

    public TouchPhase phase;
}
