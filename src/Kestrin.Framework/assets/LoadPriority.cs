namespace Framework.AssetManagement;

/// <summary>Kept with a request; batches are served in arrival order whatever their priority.</summary>
public enum LoadPriority
{
    VeryLow = 0,
    Low = 1,
    Normal = 2,
    High = 3,
    VeryHigh = 4,
}
