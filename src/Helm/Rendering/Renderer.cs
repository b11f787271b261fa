namespace Helm;

/// <summary>Something drawn at its object's pose; <see cref="bounds"/> is the world-space box around what it draws.</summary>
public abstract class Renderer : Behaviour
{
    public abstract Bounds bounds { get; }

    /// <summary>Whether an enabled camera that draws this renderer's layer saw its bounds in the last frame drawn.</summary>
    public bool isVisible { get; internal set; }
}
