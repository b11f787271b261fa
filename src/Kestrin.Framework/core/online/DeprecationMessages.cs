namespace Framework;

/// <summary>The deprecated-version check's part of a remote-configuration request.</summary>
public sealed class DeprecationRequest
{
    public string? platform;
    public bool master;
    public string? version;
}

/// <summary>The deprecated-version check's part of a remote-configuration answer.</summary>
public sealed class DeprecationResponse
{
    public bool force;
    public string? min;
    public string? max;
    public List<string>? except;
    public List<string>? specific;
}
