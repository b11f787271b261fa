namespace LocalBackend.Faults;

/// <summary>What the fault injector does to one request instead of, or before, serving it.</summary>
public enum FaultKind
{
    /// <summary>Serve the request normally (a 200 in a status sequence).</summary>
    PassThrough,

    /// <summary>Answer this status with an optional body, without serving.</summary>
    Status,

    /// <summary>Wait, then serve.</summary>
    Delay,

    /// <summary>Wait until released (or the client leaves), then serve.</summary>
    Hang,

    /// <summary>Declare a body, send part of it, then drop the connection.</summary>
    CutBody,

    /// <summary>Answer 200 with the given bytes in place of the real answer.</summary>
    Malformed,

    /// <summary>Declare a huge body and send none of it, holding the connection until the client leaves.</summary>
    HugeLength,

    /// <summary>Drop the connection before answering.</summary>
    Abort,

    /// <summary>Answer the redirect status with a "Location" header, without serving.</summary>
    Redirect,
}

/// <summary>One injected fault.</summary>
public sealed record Fault(FaultKind Kind, int StatusCode = 200, byte[]? Body = null, TimeSpan Delay = default, string? Location = null)
{
    /// <summary>The declared length of <see cref="FaultKind.HugeLength"/>: 64 GiB.</summary>
    public const long HugeLength = 64L << 30;

    public static Fault Pass { get; } = new(FaultKind.PassThrough);

    public static Fault Answer(int statusCode, byte[]? body = null) => new(FaultKind.Status, statusCode, body);

    public static Fault Answer(int statusCode, string body) => new(FaultKind.Status, statusCode, System.Text.Encoding.UTF8.GetBytes(body));

    public static Fault Wait(TimeSpan delay) => new(FaultKind.Delay, Delay: delay);

    public static Fault HangUntilReleased { get; } = new(FaultKind.Hang);

    public static Fault Cut { get; } = new(FaultKind.CutBody);

    public static Fault Garbage(byte[] body) => new(FaultKind.Malformed, Body: body);

    public static Fault HugeDeclaredLength { get; } = new(FaultKind.HugeLength);

    public static Fault Drop { get; } = new(FaultKind.Abort);

    public static Fault RedirectTo(int statusCode, string location) => new(FaultKind.Redirect, statusCode, "moved"u8.ToArray(), Location: location);
}
