namespace Helm;

/// <summary>
/// Input that stands in for the backend's: the player gives it the frame's freshly sampled state after the backend
/// wrote it, and the source writes the keys, buttons, pointer and gamepads it plays.
/// </summary>
public interface IInputSource
{
    void Sample(InputState input);
}
