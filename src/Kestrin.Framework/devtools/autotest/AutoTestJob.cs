using System.Collections;

/// <summary>One automated test: a routine that plays it over frames, then the named results it leaves.</summary>
public abstract class AutoTestJob
{
    /// <summary>Plays the test, over as many frames as it needs.</summary>
    public abstract IEnumerator TestLoop();

    /// <summary>The results by name, read once <see cref="TestLoop"/> has ended.</summary>
    public abstract Dictionary<string, object?> GetResults();
}
