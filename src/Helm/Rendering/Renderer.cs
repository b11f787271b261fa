namespace Helm;

/// <summary>Something drawn at its object's pose; <see cref="bounds"/> is the world-space box around what it draws.</summary>
public abstract class Renderer : Behaviour
{
    public abstract Bounds bounds { get; }
}
