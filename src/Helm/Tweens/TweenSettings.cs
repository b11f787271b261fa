namespace Helm;

/// <summary>Settings of a tween, set before it first plays (or at any time for the callbacks); each returns the tween for chaining.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease, float overshoot = EaseCurve.DefaultOvershoot)
        where T : Tween
    {
        tween.ease = ease;
        tween.overshoot = overshoot;
        return tween;
    }

    /// <summary>The elastic curve with its own swing period (a part of the tween's length).</summary>
    public static T SetElastic<T>(this T tween, float period)
        where T : Tween
    {
        tween.ease = Ease.OutElastic;
        tween.period = period;
        return tween;
    }

    /// <summary>How many times it plays, each time from the beginning; -1 for ever.</summary>
    public static T SetLoops<T>(this T tween, int loops)
        where T : Tween
    {
        tween.loops = loops < 0 ? -1 : Math.Max(1, loops);
        return tween;
    }

    /// <summary>Seconds to wait before it plays; its start values are read when the wait is over.</summary>
    public static T SetDelay<T>(this T tween, float delay)
        where T : Tween
    {
        tween.delay = Math.Max(0f, delay);
        return tween;
    }

    /// <summary>Plays in unscaled time (on through a time scale of 0) when true.</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true)
        where T : Tween
    {
        tween.unscaled = unscaled;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id)
        where T : Tween
    {
        tween.id = id;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        tween.target = target;
        return tween;
    }

    /// <summary>Called once when the tween completes (never when it is killed without completing).</summary>
    public static T OnComplete<T>(this T tween, TweenCallback? callback)
        where T : Tween
    {
        tween.onComplete = callback;
        return tween;
    }

    /// <summary>Called once when the tween ends, completed or killed.</summary>
    public static T OnKill<T>(this T tween, TweenCallback? callback)
        where T : Tween
    {
        tween.onKill = callback;
        return tween;
    }
}
