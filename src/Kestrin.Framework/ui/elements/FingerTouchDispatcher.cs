using Framework.Device;
using Helm;

namespace Framework.VelmWin;

/// <summary>
/// The input layer's finger dispatcher as window elements use it: its touch lists, its locks and its moved-finger
/// flag. A touch listener is handed over as the finger's own click event (equal for the same listener, so removal
/// finds it); a slide listener goes through a relay kept per listener, since the finger's slide event gives no result.
/// </summary>
public sealed class FingerTouchDispatcher(Finger finger) : IElementTouchDispatcher
{
    private readonly Dictionary<SlideListener, OnSlideEvent> slides = new();

    /// <summary>Whether the finger it speaks for was destroyed.</summary>
    public bool IsGone => HelmObject.IsNull(finger);

    public bool DidMoveFinger => finger.DidMoveFinger;

    public void AddTouchBegan(TouchListener listener) => finger.AddOnTouchBegan(listener.Invoke);

    public void RemoveTouchBegan(TouchListener listener) => finger.RemoveOnTouchBegan(listener.Invoke);

    public void AddTouchEnded(TouchListener listener) => finger.AddOnTouchEnded(listener.Invoke);

    public void RemoveTouchEnded(TouchListener listener) => finger.RemoveOnTouchEnded(listener.Invoke);

    public void AddTouchMoved(SlideListener listener)
    {
        if (!slides.TryGetValue(listener, out var relay))
        {
            relay = (translation, position, start, hit) => listener(translation, position, start, hit);
            slides[listener] = relay;
        }

        finger.AddOnTouchMoved(relay);
    }

    public void RemoveTouchMoved(SlideListener listener)
    {
        if (slides.TryGetValue(listener, out var relay))
        {
            finger.RemoveOnTouchMoved(relay);
        }
    }

    public void LockControl(string eventId) => finger.LockControl(eventId);

    public void UnlockControl(string eventId) => finger.UnlockControl(eventId);
}
