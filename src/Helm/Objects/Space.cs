namespace Helm;

/// <summary>The space a placement is read or written in: the world's, or the object's own relative to its parent.</summary>
public enum Space
{
    World = 0,
    Self = 1,
}
