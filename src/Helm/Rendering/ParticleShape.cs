namespace Helm;

/// <summary>The volume a particle effect emits from: its scale on each axis (1 by default).</summary>
public sealed class ParticleShape
{
    public Vector3 scale { get; set; } = Vector3.One;
}
