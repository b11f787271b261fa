namespace Framework;

/// <summary>One configured log category, as read from the configuration record's <c>LogConfig</c> list.</summary>
public sealed class LogParameters
{
    public string Id { get; set; } = string.Empty;

    public string Name { get; set; } = string.Empty;

    public string Color { get; set; } = string.Empty;

    public bool Enabled { get; set; } = true;
}
