namespace Helm;

/// <summary>
/// The points of a frame a measuring module can hear, in the order they come: the edges of each callback pass and
/// of the routine passes, and the edges of each camera's view. Each fixed-step point comes once per fixed step,
/// the camera points once per camera drawn; every other point once a frame.
/// </summary>
public enum FramePoint
{
    /// <summary>Each fixed step, before its <c>FixedUpdate</c> pass.</summary>
    FixedStepBegin,

    /// <summary>Each fixed step, after its <c>FixedUpdate</c> pass and the <see cref="FramePhase.FixedUpdate"/> callbacks; the physics step follows.</summary>
    FixedUpdateEnd,

    /// <summary>Each fixed step, after its contacts, before the routines waiting for the fixed step resume.</summary>
    FixedStepRoutinesBegin,

    /// <summary>Each fixed step, after the routines waiting for it: the step is over.</summary>
    FixedStepRoutinesEnd,

    /// <summary>Before the <c>Update</c> pass.</summary>
    UpdateBegin,

    /// <summary>After the <c>Update</c> pass and the <see cref="FramePhase.Update"/> callbacks; routines, tweens and animation follow.</summary>
    UpdateEnd,

    /// <summary>Before the <c>LateUpdate</c> pass.</summary>
    LateUpdateBegin,

    /// <summary>After the <c>LateUpdate</c> pass and the <see cref="FramePhase.LateUpdate"/> callbacks; layout follows.</summary>
    LateUpdateEnd,

    /// <summary>Before the routines waiting for the end of the frame.</summary>
    EndOfFrameBegin,

    /// <summary>After the routines waiting for the end of the frame and the <see cref="FramePhase.EndOfFrame"/> callbacks.</summary>
    EndOfFrameEnd,

    /// <summary>Before a camera's <c>OnPreRender</c> and view.</summary>
    CameraRenderBegin,

    /// <summary>After a camera's view and <c>OnPostRender</c>.</summary>
    CameraRenderEnd,
}
