namespace Helm;

/// <summary>The world's preferences in memory; <see cref="Preferences"/> is the way in.</summary>
internal sealed class PreferenceState
{
    public readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    public bool loaded;
    public bool dirty;
}
