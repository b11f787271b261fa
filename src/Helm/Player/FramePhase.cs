namespace Helm;

/// <summary>
/// The phases of one frame, in the order they run (the table in the engine's README says what the engine does
/// in each). <see cref="FixedUpdate"/>, <see cref="Physics"/> and <see cref="Contacts"/> run once per fixed step,
/// zero or more times a frame; every other phase runs once.
/// </summary>
public enum FramePhase
{
    /// <summary>Input is sampled from the backend; pointer events follow.</summary>
    Input,

    /// <summary>Asynchronous scene loads and unloads complete; <c>Start</c> runs for behaviours enabled since the last frame.</summary>
    Start,

    /// <summary>Each fixed step: <c>FixedUpdate</c>.</summary>
    FixedUpdate,

    /// <summary>Each fixed step, after <c>FixedUpdate</c>: the physics step.</summary>
    Physics,

    /// <summary>Each fixed step, after the physics step: collision and trigger callbacks.</summary>
    Contacts,

    /// <summary><c>Update</c>.</summary>
    Update,

    /// <summary>Routines whose wait is over, then tweens and delayed calls, then animation.</summary>
    Animation,

    /// <summary><c>LateUpdate</c>.</summary>
    LateUpdate,

    /// <summary>Layout of the 2D layer after everything that moves things has run.</summary>
    Layout,

    /// <summary>Routines waiting for the end of the frame.</summary>
    EndOfFrame,

    /// <summary>Deferred destruction: <c>OnDisable</c>, <c>OnDestroy</c>.</summary>
    Destruction,

    /// <summary><c>OnGUI</c>, then cameras and meshes; module callbacks add to the frame before it goes to the backend.</summary>
    Drawing,
}
