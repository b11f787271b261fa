using Helm;

namespace Framework.VelmWin;

/// <summary>
/// A step of an element's animation (a window opening or closing, an in-place effect): which motion, how long,
/// which ease; it adds its tweens to the element's sequence. The open, close and shake kinds name motions that no
/// tween gives yet, so they add nothing and the element ends its animation at once.
/// </summary>
public abstract class VLWAnimation
{
    /// <summary>Called with the animated element when its animation ends.</summary>
    public delegate void VLWAnimationEnd(VLWElement element);

    public Ease AnimEaseType { get; set; } = Ease.Linear;

    public float Duration { get; set; }

    public virtual void AddToSequence(VLWElement element, TweenSequence sequence)
    {
    }
}

public enum VLWOpenAnimationType
{
    SlideFromLeft = 0,
    SlideFromTop = 1,
    SlideFromBottom = 2,
    SlideFromRight = 3,
    ZoomIn = 4,
}

public enum VLWCloseAnimationType
{
    SlideToLeft = 0,
    SlideToTop = 1,
    SlideToBottom = 2,
    SlideToRight = 3,
    ZoomOut = 4,
}

public enum VLWStaticAnimationType
{
    Shake = 0,
}

public sealed class VLWOpenAnimation : VLWAnimation
{
    public VLWOpenAnimation(VLWOpenAnimationType type, float duration)
        : this(type, duration, Ease.Linear)
    {
    }

    public VLWOpenAnimation(VLWOpenAnimationType type, float duration, Ease ease)
    {
        OpenAnimationType = type;
        Duration = duration;
        AnimEaseType = ease;
    }

    public VLWOpenAnimationType OpenAnimationType { get; set; }
}

public sealed class VLWCloseAnimation : VLWAnimation
{
    public VLWCloseAnimation(VLWCloseAnimationType type, float duration)
        : this(type, duration, Ease.Linear)
    {
    }

    public VLWCloseAnimation(VLWCloseAnimationType type, float duration, Ease ease)
    {
        CloseAnimationType = type;
        Duration = duration;
        AnimEaseType = ease;
    }

    public VLWCloseAnimationType CloseAnimationType { get; set; }
}

/// <summary>An in-place effect of a duration; it adds nothing to the sequence.</summary>
public sealed class VLWStaticAnimation : VLWAnimation
{
    public VLWStaticAnimation(VLWStaticAnimationType type, float duration)
    {
        AnimType = type;
        Duration = duration;
    }

    public VLWStaticAnimationType AnimType { get; set; }
}

/// <summary>A pause of its duration in the element's sequence.</summary>
public sealed class VLWWaitAnimation : VLWAnimation
{
    public VLWWaitAnimation(float duration) => Duration = duration;

    public override void AddToSequence(VLWElement element, TweenSequence sequence) => sequence.AppendInterval(Duration);
}
