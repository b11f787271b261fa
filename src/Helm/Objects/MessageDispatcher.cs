namespace Helm;

/// <summary>A message call with its arguments, as a struct so that sending it allocates nothing.</summary>
internal interface IMessageCall
{
    void SendTo(Behaviour target);
}

/// <summary>A callback without arguments.</summary>
internal readonly struct PlainCall(Message message) : IMessageCall
{
    public void SendTo(Behaviour target) => target.Receive(message);
}

/// <summary>A callback taking one flag (paused, focused).</summary>
internal readonly struct FlagCall(Message message, bool flag) : IMessageCall
{
    public void SendTo(Behaviour target) => target.Receive(message, flag);
}

/// <summary>A collision callback with what the behaviour's object touched.</summary>
internal readonly struct CollisionCall(Message message, Collision collision) : IMessageCall
{
    public void SendTo(Behaviour target) => target.Receive(message, collision);
}

/// <summary>A trigger callback with the other collider.</summary>
internal readonly struct TriggerCall(Message message, Collider other) : IMessageCall
{
    public void SendTo(Behaviour target) => target.Receive(message, other);
}

/// <summary>A camera's picture handed over to a behaviour of its object.</summary>
internal readonly struct RenderImageCall(RenderTexture source) : IMessageCall
{
    public void SendTo(Behaviour target) => target.Receive(Message.OnRenderImage, source);
}

/// <summary>
/// The one guarded road from the engine into user code: behaviour callbacks, frame-phase callbacks and event
/// handlers. An exception escaping the call is logged through <see cref="HelmLog"/> and raised as
/// <see cref="Application.unhandledException"/>; the caller goes on with the next one.
/// </summary>
internal static class MessageDispatcher
{
    public static void Send(Behaviour target, Message message) => Send(target, new PlainCall(message));

    public static void Send(Behaviour target, Message message, bool flag) => Send(target, new FlagCall(message, flag));

    public static void Send<TCall>(Behaviour target, TCall call)
        where TCall : struct, IMessageCall
    {
        try
        {
            call.SendTo(target);
        }
        catch (Exception e)
        {
            Report(e, target);
        }
    }

    /// <summary>Sends a callback without arguments to the enabled behaviours of an object, in the order they were added.</summary>
    public static void SendToObject(SceneObject target, Message message) => SendToObject(target, new PlainCall(message));

    /// <summary>Sends a callback with its arguments to the enabled behaviours of an object, in the order they were added.</summary>
    public static void SendToObject<TCall>(SceneObject target, TCall call)
        where TCall : struct, IMessageCall
    {
        if (target.IsDestroyed)
        {
            return;
        }

        var components = target.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { IsDestroyed: false, isActiveAndEnabled: true } behaviour)
            {
                Send(behaviour, call);
            }
        }
    }

    public static void Invoke(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Report(e, null);
        }
    }

    public static void Invoke<T1, T2>(Action<T1, T2> callback, T1 first, T2 second)
    {
        try
        {
            callback(first, second);
        }
        catch (Exception e)
        {
            Report(e, null);
        }
    }

    public static void Report(Exception exception, object? context)
    {
        HelmLog.Exception(exception, context);
        Application.RaiseUnhandledException(context, exception);
    }
}
