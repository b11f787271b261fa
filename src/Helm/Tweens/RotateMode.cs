namespace Helm;

/// <summary>How a rotation tween reaches its angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end rotation (never more than 180 degrees on an axis).</summary>
    Fast = 0,

    /// <summary>From the start angles to the end angles number by number, so 0 to 720 turns twice.</summary>
    FastBeyond360 = 1,

    /// <summary>Adds the angles to the start rotation about the world axes.</summary>
    WorldAxisAdd = 2,

    /// <summary>Adds the angles to the start rotation about the object's own axes.</summary>
    LocalAxisAdd = 3,
}
