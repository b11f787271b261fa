using Helm;

namespace Framework.VelmWin;

/// <summary>
/// Pauses, resumes and kills the tweens of a window element (its four targets: the element, its main widget,
/// its scene object and that object's transform) or of a scene object, optionally for a whole subtree.
/// </summary>
public static class TweenHelper
{
    private static readonly HashSet<object> targetScratch = new(ReferenceEqualityComparer.Instance);
    private static readonly List<Tween> tweenScratch = new();

    static TweenHelper() => FrameworkReset.Register(static () => Verbose = false);

    public static bool Verbose { get; set; }

    public static void KillTween(SceneObject? obj) => KillTween(obj, false);

    public static void KillTween(SceneObject? obj, bool recursive)
    {
        if (obj is null)
        {
            return;
        }

        if (Verbose)
        {
            HelmLog.Log(LogType.Error, "Destroy Tween " + GetFullObjectPath(obj));
        }

        Tweens.Kill(obj);
        if (!recursive)
        {
            return;
        }

        var transform = obj.transform;
        for (var i = 0; i < transform.childCount; i++)
        {
            KillTween(transform.GetChild(i).sceneObject, true);
        }
    }

    public static void KillTween(VLWElement? element)
    {
        if (element is null)
        {
            return;
        }

        Tweens.Kill(element);
        KillTarget(element.Widget);
        KillTarget(element.UISceneObject);
        KillTarget(element.UISceneObject?.transform);
    }

    public static void PauseTween(VLWElement? element) => ForTargets(element, pause: true);

    public static void ResumeTween(VLWElement? element) => ForTargets(element, pause: false);

    public static void ChangeTweenPauseStatus(VLWElement? element, bool pause) => ForTargets(element, pause);

    public static void ChangeTweenPauseStatusRecursive(VLWElement? element, bool pause)
    {
        if (element is null)
        {
            return;
        }

        ChangeTweenPauseStatus(element, pause);
        for (var i = 0; i < element.ChildrenCount; i++)
        {
            ChangeTweenPauseStatusRecursive(element.FindChild(i), pause);
        }
    }

    /// <summary>Adds the element's four targets and those of its descendants to the set.</summary>
    public static void GetTweenableChildren(VLWElement? element, HashSet<object> set)
    {
        if (element is null)
        {
            return;
        }

        AddTarget(set, element);
        AddTarget(set, element.Widget);
        AddTarget(set, element.UISceneObject);
        AddTarget(set, element.UISceneObject?.transform);
        for (var i = 0; i < element.ChildrenCount; i++)
        {
            GetTweenableChildren(element.FindChild(i), set);
        }
    }

    public static void PauseTweenRecursive(VLWElement? element) => ForSubtree(element, pause: true);

    public static void ResumeTweenRecursive(VLWElement? element) => ForSubtree(element, pause: false);

    public static int KillByPrefix(string prefix) => KillByPrefix([prefix]);

    /// <summary>Kills every playing tween whose text id begins with a prefix, counting each match.</summary>
    public static int KillByPrefix(string[] prefixes)
    {
        Tweens.PlayingTweens(tweenScratch);
        if (tweenScratch.Count == 0)
        {
            Log.Trace("No active tweens to return");
            return 0;
        }

        var count = 0;
        foreach (var tween in tweenScratch)
        {
            if (tween.id is not string { Length: > 0 } id)
            {
                continue;
            }

            foreach (var prefix in prefixes)
            {
                if (id.StartsWith(prefix, StringComparison.Ordinal))
                {
                    tween.Kill();
                    count++;
                }
            }
        }

        tweenScratch.Clear();
        return count;
    }

    public static string GetFullObjectPath(SceneObject go)
    {
        var parent = go.transform.parent;
        return parent is null ? go.name : GetFullObjectPath(parent.sceneObject) + "/" + go.name;
    }

    private static void KillTarget(object? target)
    {
        if (target is not null)
        {
            Tweens.Kill(target);
        }
    }

    private static void AddTarget(HashSet<object> set, object? target)
    {
        if (target is not null)
        {
            set.Add(target);
        }
    }

    private static void ForTargets(VLWElement? element, bool pause)
    {
        if (element is null)
        {
            return;
        }

        Apply(element, pause);
        Apply(element.Widget, pause);
        Apply(element.UISceneObject, pause);
        Apply(element.UISceneObject?.transform, pause);
    }

    private static void Apply(object? target, bool pause)
    {
        if (target is null)
        {
            return;
        }

        if (pause)
        {
            Tweens.Pause(target);
        }
        else
        {
            Tweens.Play(target);
        }
    }

    private static void ForSubtree(VLWElement? element, bool pause)
    {
        if (element is null)
        {
            return;
        }

        targetScratch.Clear();
        GetTweenableChildren(element, targetScratch);
        if (pause)
        {
            Tweens.PlayingTweens(tweenScratch);
        }
        else
        {
            Tweens.PausedTweens(tweenScratch);
        }

        foreach (var tween in tweenScratch)
        {
            if (tween.target is not null && targetScratch.Contains(tween.target))
            {
                if (pause)
                {
                    tween.Pause();
                }
                else
                {
                    tween.Play();
                }
            }
        }

        tweenScratch.Clear();
        targetScratch.Clear();
    }
}
