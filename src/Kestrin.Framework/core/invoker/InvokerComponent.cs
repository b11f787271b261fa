using System.Collections;
using Helm;

namespace Framework;

/// <summary>Holds at most one pending delayed call for its scene object: a new call drops the pending one.</summary>
public sealed class InvokerComponent : Behaviour
{
    public delegate void InvokerCallbackEmpty();

    public delegate void InvokerCallback(object?[]? parameters);

    /// <summary>None (and nothing scheduled) when the object is missing or inactive, where no routine could run.</summary>
    public static InvokerComponent? Invoke(SceneObject? obj, float delay, InvokerCallbackEmpty cb)
    {
        if (IsNull(obj) || !obj!.activeInHierarchy)
        {
            return null;
        }

        var component = obj.GetComponent<InvokerComponent>() ?? obj.AddComponent<InvokerComponent>();
        component.DoInvoke(delay, cb);
        return component;
    }

    /// <summary>The same with arguments; an inactive object is declined too, since its routines would never run.</summary>
    public static void Invoke(SceneObject? obj, float delay, InvokerCallback cb, object?[]? parameters) =>
        Invoke(obj, delay, () => cb(parameters));

    public static void CancelAll(SceneObject? obj)
    {
        if (!IsNull(obj))
        {
            obj!.GetComponent<InvokerComponent>()?.StopAllCoroutines();
        }
    }

    public void DoInvoke(float delay, InvokerCallbackEmpty cb)
    {
        StopAllCoroutines();
        StartCoroutine(WaitAndCall(delay, cb));
    }

    public IEnumerator WaitAndCall(float waitTime, InvokerCallbackEmpty cb)
    {
        yield return new WaitForSeconds(waitTime);
        cb();
    }
}
