using System.Numerics;
using Helm;

namespace Game.Match;

/// <summary>
/// Shakes the match camera sideways for a short time after a goal or a hard hit, then puts its height and depth
/// back to their rest values. Only the local x moves, so the follow of the play along the pitch goes on.
/// </summary>
public sealed class CameraEffect : Behaviour
{
    /// <summary>How long each shake lasts.</summary>
    public const float ShakeTime = 0.2f;

    /// <summary>A remainder this small is rounding left by summed frame times: 0.2 s at 60 frames a second is 12 frames, not 13.</summary>
    private const float TimeTolerance = 1e-4f;

    /// <summary>Seconds of shaking left.</summary>
    public float shakeDuration { get; private set; }

    public float shakeAmount { get; private set; } = 0.7f;

    /// <summary>The camera's rest local height and depth, given back after a shake.</summary>
    public Vector3 initPos { get; set; }

    public Vector3 originalPos { get; private set; }

    /// <summary>Shakes for <see cref="ShakeTime"/> with steps of up to <paramref name="shakePower"/>.</summary>
    public void StartShake(float shakePower)
    {
        shakeDuration = ShakeTime;
        shakeAmount = shakePower;
    }

    public void ResetCamera() => transform.localPosition = originalPos;

    protected override void OnEnable() => originalPos = transform.localPosition;

    protected override void Update()
    {
        if (shakeDuration > TimeTolerance)
        {
            var p = transform.localPosition;
            p.X += Helm.Random.insideUnitSphere.X * shakeAmount;
            transform.localPosition = p;
            shakeDuration -= MatchTime.deltaTime;
            return;
        }

        shakeDuration = 0f;
        var rest = transform.localPosition;
        transform.localPosition = new Vector3(rest.X, initPos.Y, initPos.Z);
        originalPos = transform.position;
    }
}
