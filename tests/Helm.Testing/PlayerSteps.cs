namespace Helm.Testing;

/// <summary>Steps a player frame by frame until a condition holds, for the test hosts, the window-check programs and the benchmarks alike.</summary>
public static class PlayerSteps
{
    /// <summary>The frame time the hosts step by: 60 frames a second.</summary>
    public const float DefaultFrameTime = 1f / 60f;

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaTime"/> seconds each.</summary>
    public static void StepFrames(this HelmPlayer player, int frames, float deltaTime = DefaultFrameTime)
    {
        ArgumentNullException.ThrowIfNull(player);
        for (var i = 0; i < frames; i++)
        {
            player.Step(deltaTime);
        }
    }

    /// <summary>
    /// Runs frames of <paramref name="deltaTime"/> until <paramref name="condition"/> holds (tested before each frame) or
    /// <paramref name="maxFrames"/> ran, and returns how many ran; the caller tells the two apart.
    /// </summary>
    public static int StepUntil(this HelmPlayer player, Func<bool> condition, int maxFrames = 600, float deltaTime = DefaultFrameTime)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(condition);
        var frames = 0;
        for (; frames < maxFrames && !condition(); frames++)
        {
            player.Step(deltaTime);
        }

        return frames;
    }
}
