namespace Helm;

/// <summary>The engine callbacks a behaviour can receive; <see cref="MessageTable"/> describes each one.</summary>
internal enum Message
{
    Awake,
    OnEnable,
    Start,
    FixedUpdate,
    Update,
    LateUpdate,
    OnGUI,
    OnDisable,
    OnDestroy,
    OnApplicationPause,
    OnApplicationFocus,
    OnApplicationQuit,
    OnCollisionEnter,
    OnCollisionStay,
    OnCollisionExit,
    OnTriggerEnter,
    OnTriggerStay,
    OnTriggerExit,
    OnPreRender,
    OnPostRender,
    OnBecameVisible,
    OnBecameInvisible,
    OnRenderImage,
}

/// <summary>One engine callback: the method a behaviour overrides, its parameters, and the frame list it puts the behaviour in.</summary>
internal readonly record struct MessageInfo(Message Message, string MethodName, Type[] Parameters, Callbacks List);

/// <summary>
/// The one table of engine callbacks. The frame lists a behaviour joins are found from it, once per class; a
/// new callback (a pointer or animator-state message) is one row here, one case in <see cref="Behaviour"/>'s
/// receiver and, for a new kind of argument, one call type for <see cref="MessageDispatcher"/>.
/// </summary>
internal static class MessageTable
{
    public static readonly MessageInfo[] Rows =
    [
        new(Message.Awake, "Awake", [], Callbacks.None),
        new(Message.OnEnable, "OnEnable", [], Callbacks.None),
        new(Message.Start, "Start", [], Callbacks.Start),
        new(Message.FixedUpdate, "FixedUpdate", [], Callbacks.FixedUpdate),
        new(Message.Update, "Update", [], Callbacks.Update),
        new(Message.LateUpdate, "LateUpdate", [], Callbacks.LateUpdate),
        new(Message.OnGUI, "OnGUI", [], Callbacks.OnGUI),
        new(Message.OnDisable, "OnDisable", [], Callbacks.None),
        new(Message.OnDestroy, "OnDestroy", [], Callbacks.None),
        new(Message.OnApplicationPause, "OnApplicationPause", [typeof(bool)], Callbacks.Application),
        new(Message.OnApplicationFocus, "OnApplicationFocus", [typeof(bool)], Callbacks.Application),
        new(Message.OnApplicationQuit, "OnApplicationQuit", [], Callbacks.Application),
        new(Message.OnCollisionEnter, "OnCollisionEnter", [typeof(Collision)], Callbacks.Contacts),
        new(Message.OnCollisionStay, "OnCollisionStay", [typeof(Collision)], Callbacks.Contacts),
        new(Message.OnCollisionExit, "OnCollisionExit", [typeof(Collision)], Callbacks.Contacts),
        new(Message.OnTriggerEnter, "OnTriggerEnter", [typeof(Collider)], Callbacks.Contacts),
        new(Message.OnTriggerStay, "OnTriggerStay", [typeof(Collider)], Callbacks.Contacts),
        new(Message.OnTriggerExit, "OnTriggerExit", [typeof(Collider)], Callbacks.Contacts),
        new(Message.OnPreRender, "OnPreRender", [], Callbacks.None),
        new(Message.OnPostRender, "OnPostRender", [], Callbacks.None),
        new(Message.OnBecameVisible, "OnBecameVisible", [], Callbacks.Visibility),
        new(Message.OnBecameInvisible, "OnBecameInvisible", [], Callbacks.Visibility),
        new(Message.OnRenderImage, "OnRenderImage", [typeof(RenderTexture)], Callbacks.None),
    ];
}
