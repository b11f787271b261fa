using System.Numerics;
using Helm;

namespace Framework.Device;

/// <summary>Makes the touch records of a simulated finger from the mouse on the desktop; each call hands out a copy of the record it edits.</summary>
[Serializable]
public sealed class TouchCreator
{
    /// <summary>Pixels of movement since the previous frame above which a held finger counts as moving.</summary>
    public const float MovedPixels = 5f;

    public Touch touch;
    public Vector2 lastPosition;

    /// <summary>Starts a press at the mouse (mirrored across the screen's vertical centre line for any finger but 0).</summary>
    public Touch Begin(int setFingerId)
    {
        var at = Mouse(setFingerId != 0);
        touch.phase = TouchPhase.Began;
        touch.deltaTime = 0f;
        touch.position = at;
        touch.rawPosition = at;
        touch.deltaPosition = Vector2.Zero;
        lastPosition = at;
        touch.tapCount++;
        touch.fingerId = setFingerId;
        return touch;
    }

    public Touch Update(bool simulatePinch)
    {
        touch.phase = touch.deltaPosition.Length() > MovedPixels ? TouchPhase.Moved : TouchPhase.Stationary;
        touch.deltaTime = Time.deltaTime;
        var at = Mouse(simulatePinch);
        touch.position = at;
        touch.rawPosition = at;
        touch.deltaPosition = lastPosition != Vector2.Zero ? at - lastPosition : Vector2.Zero;
        lastPosition = at;
        return touch;
    }

    public Touch End()
    {
        touch.phase = TouchPhase.Ended;
        return touch;
    }

    public Touch CreateEmpty()
    {
        touch.phase = TouchPhase.Canceled;
        touch.position = Vector2.Zero;
        touch.rawPosition = Vector2.Zero;
        touch.deltaPosition = Vector2.Zero;
        touch.tapCount = 0;
        touch.fingerId = -1;
        return touch;
    }

    private static Vector2 Mouse(bool mirrored)
    {
        var mouse = Helm.Input.mousePosition;
        return mirrored ? new Vector2(Screen.width - mouse.X, mouse.Y) : mouse;
    }
}
