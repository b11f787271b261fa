namespace Framework.Sound;

/// <summary>Something that changes a playing sound over frames; it raises <see cref="Finished"/> once, when done.</summary>
public interface ISoundAnimation
{
    event EventHandler? Finished;

    bool IsFinished { get; }

    /// <summary>One frame of the animation.</summary>
    void Update();
}

public enum FadeType
{
    In = 0,
    Out = 1,
}
