namespace Helm;

/// <summary>The share of the main thread that background loading may take.</summary>
public enum BackgroundPriority
{
    Low = 0,
    BelowNormal = 1,
    Normal = 2,
    High = 4,
}
