/*
 * Turns a transform from the rotation that OnStart reads when the tween first plays. Apply works
 * out each step from that start and the eased progress, not from the current rotation, so steps do
 * not add up and any position can be shown directly.
 */
namespace Helm;

/// <summary>A transform's local rotation moving to (or by) Euler angles in one of the <see cref="RotateMode"/> ways.</summary>
internal sealed class RotateTween : TransformTween
{
    private Vector3 angles;
    private RotateMode mode;
    private Quaternion beginRotation;
    private Vector3 beginAngles;

    public void Setup(Transform transform, Vector3 angles, float duration, RotateMode mode)
    {
        SetTransform(transform, duration);
        this.angles = angles;
        this.mode = mode;
    }

    protected override void OnStart()
    {
        // World-axis turns are written to the world rotation, so their start has to be read in the
        // same space.
        beginRotation = mode == RotateMode.WorldAxisAdd ? transform!.rotation : transform!.localRotation;
        beginAngles = transform.localEulerAngles;
    }

    protected override void Apply(float position)
    {
        var k = Eased(position);
        switch (mode)
        {
            case RotateMode.FastBeyond360:
                // From 0 to 720 on an axis, k = 0.5 gives 360, a full turn that Slerp would lose.
                transform!.localEulerAngles = beginAngles + ((angles - beginAngles) * k);
                break;
            case RotateMode.WorldAxisAdd:
                transform!.rotation = HelmMath.Euler(angles * k) * beginRotation;
                break;
            case RotateMode.LocalAxisAdd:
                transform!.localRotation = beginRotation * HelmMath.Euler(angles * k);
                break;
            default:
                transform!.localRotation = Quaternion.Slerp(beginRotation, HelmMath.Euler(angles), k);
                break;
        }
    }
}
