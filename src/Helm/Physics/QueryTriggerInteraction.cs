namespace Helm;

/// <summary>Whether a ray cast sees trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Triggers are hit like solid shapes (the default).</summary>
    Collide,

    /// <summary>Triggers are passed through.</summary>
    Ignore,
}
