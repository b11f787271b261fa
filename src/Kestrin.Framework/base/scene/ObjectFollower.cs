using System.Numerics;
using Helm;

namespace Framework;

/// <summary>
/// Moves lists of follower objects onto target objects without parenting them: once a frame, once a fixed step
/// or once a late frame (<see cref="updateMode"/>), with optional damping, offsets along the target's own axes
/// and rotation. Each step's delta is the game time since the previous step.
/// </summary>
public sealed class ObjectFollower : Behaviour
{
    private const float DampFactorScale = 50f;

    public UpdateMode updateMode;

    public TransformTarget[] transformTargets = [];

    /// <summary>The game time of the last follow step.</summary>
    public float prevTime;

    public enum UpdateMode
    {
        Normal = 0,
        Fixed = 1,
        Late = 2,
    }

    /// <summary>Finds each record's target by its <see cref="TransformTarget.targetName"/> below <paramref name="findTarget"/>.</summary>
    public void Init(Transform? findTarget)
    {
        if (findTarget is null || transformTargets is null)
        {
            return;
        }

        foreach (var record in transformTargets)
        {
            if (record is not null && !string.IsNullOrEmpty(record.targetName))
            {
                record.target = HelmHelper.FindChildRecursively(findTarget, record.targetName);
            }
        }
    }

    /// <summary>One follow step; nothing for a delta below the float epsilon.</summary>
    public void UpdateAll(float delta)
    {
        if (delta < float.Epsilon || transformTargets is null)
        {
            return;
        }

        foreach (var record in transformTargets)
        {
            if (record is null || HelmHelper.IsNull(record.target) || record.followers is not { Length: > 0 })
            {
                continue;
            }

            Follow(record, record.target!, delta);
        }
    }

    protected override void FixedUpdate()
    {
        if (updateMode == UpdateMode.Fixed)
        {
            Step();
        }
    }

    protected override void Update()
    {
        if (updateMode == UpdateMode.Normal)
        {
            Step();
        }
    }

    protected override void LateUpdate()
    {
        if (updateMode == UpdateMode.Late)
        {
            Step();
        }
    }

    private static void Follow(TransformTarget record, Transform target, float delta)
    {
        var factor = MathHelper.Clamp01((1f - record.damp) * delta * DampFactorScale);
        for (var i = 0; i < record.followers.Length; i++)
        {
            var follower = record.followers[i];
            if (HelmHelper.IsNull(follower))
            {
                continue;
            }

            follower.position = record.damp != 0f ? Vector3.Lerp(follower.position, target.position, factor) : target.position;
            if (record.followersOffsets is not null && i < record.followersOffsets.Length)
            {
                var offset = record.followersOffsets[i];
                follower.position += (target.right * offset.X) + (target.up * offset.Y) + (target.forward * offset.Z);
            }

            if (record.updateRotation)
            {
                follower.rotation = record.damp != 0f ? Quaternion.Slerp(follower.rotation, target.rotation, factor) : target.rotation;
            }
        }
    }

    private void Step()
    {
        var now = Time.time;
        UpdateAll(now - prevTime);
        prevTime = now;
    }
}

/// <summary>One followed object and the objects moved onto it.</summary>
[Serializable]
public sealed class TransformTarget
{
    /// <summary>A label for the record.</summary>
    public string name = string.Empty;

    public Transform? target;

    /// <summary>The name by which <see cref="ObjectFollower.Init"/> finds the target.</summary>
    public string targetName = string.Empty;

    /// <summary>0 for no damping; the step moves a fraction (1 − damp) × delta × 50 of the way.</summary>
    public float damp;

    public bool updateRotation;

    public Transform[] followers = [];

    /// <summary>Offset i, along the target's right, up and forward, belongs to follower i.</summary>
    public Vector3[]? followersOffsets;
}
