namespace Helm;

/// <summary>How long <see cref="HelmPlayer.Run(RunLimits)"/> runs and how its frames are timed.</summary>
/// <param name="Frames">Quit after this many frames; 0 runs until the application quits.</param>
/// <param name="FixedDeltaTime">Seconds every frame lasts; 0 measures each frame on the clock.</param>
/// <param name="LastFrameScreenshot">A PNG path the last frame of <paramref name="Frames"/> is written to; without a frame count, or when the application quits first, the last frame drawn before quitting.</param>
/// <param name="StopWhen">Checked before each frame: true ends the run without quitting the application.</param>
public readonly record struct RunLimits(int Frames = 0, float FixedDeltaTime = 0f, string? LastFrameScreenshot = null, Func<bool>? StopWhen = null);
