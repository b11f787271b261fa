namespace Helm;

/// <summary>The world's clock readings and time settings; <see cref="Time"/> is the way in.</summary>
internal sealed class TimeState
{
    public IClock clock = new SystemClock();
    public int frameCount;
    public double scaledTime;
    public double unscaledTime;
    public double fixedTime;
    public float frameDelta;
    public float unscaledFrameDelta;

    /// <summary>Scaled time when the last scene was loaded alone.</summary>
    public double levelLoadTime;

    public float scale = 1f;
    public float fixedStep = 0.02f;
    public float maximumDelta = 1f / 3f;
    public bool inFixedStep;

    /// <summary>Begins a frame that lasted <paramref name="unscaledDelta"/> real seconds.</summary>
    public void BeginFrame(float unscaledDelta)
    {
        frameCount++;
        unscaledFrameDelta = unscaledDelta;
        frameDelta = unscaledDelta * scale;
        unscaledTime += unscaledDelta;
        scaledTime += frameDelta;
    }

    public void BeginFixedStep()
    {
        fixedTime += fixedStep;
        inFixedStep = true;
    }

    public void EndFixedStep() => inFixedStep = false;
}
