namespace Framework;

/// <summary>A per-frame system registered with the updater.</summary>
public interface ISystem
{
    /// <summary>Once per frame, in registration order, before the delayed calls.</summary>
    void Update();

    /// <summary>When the application quits.</summary>
    void OnQuit();

    /// <summary>True when the application pauses, false when it resumes; focus changes do not come here.</summary>
    void OnPause(bool status);
}
