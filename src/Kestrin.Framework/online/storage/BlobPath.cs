namespace Online;

/// <summary>
/// Request paths of stored files. A name is a slash-separated path; one with an empty, "." or ".." segment, a
/// backslash or a control character is refused, so a name such as "{pid}/../x" can neither pass the player-path
/// check nor reach another file. Each segment travels percent-escaped, so no character of a name changes the
/// request's path or query.
/// </summary>
public static class BlobPath
{
    /// <summary>Whether <paramref name="name"/> is a name a request may carry.</summary>
    public static bool IsValid(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }

        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0 || segment is "." or "..")
            {
                return false;
            }
        }

        foreach (var c in name)
        {
            if (c == '\\' || char.IsControl(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>"/raw/{applicationId}/{name}" with every segment escaped; none for a name <see cref="IsValid"/> refuses.</summary>
    public static string? MakeRawPath(string? applicationId, string? name) =>
        IsValid(name) ? "/raw/" + Uri.EscapeDataString(applicationId ?? "") + "/" + EscapeSegments(name!) : null;

    /// <summary>"/raw/{name}" with every segment escaped, for names that carry their own application id.</summary>
    public static string? MakeRawPath(string? name) => IsValid(name) ? "/raw/" + EscapeSegments(name!) : null;

    private static string EscapeSegments(string name) => string.Join('/', name.Split('/').Select(Uri.EscapeDataString));
}
