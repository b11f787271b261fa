using System.Text;

namespace KestrinRemote.Commands;

/// <summary>A registered command: it is given the payload bytes of each frame of its name.</summary>
public interface IKestrinCommand
{
    void Execute(byte[]? data);
}

/// <summary>Hands the payload on as it is (empty for a zero-length payload, none when missing).</summary>
public sealed class RawKestrinCommand(RawCommandHandler handler) : IKestrinCommand
{
    public void Execute(byte[]? data) => handler(data);
}

/// <summary>Hands the payload on as UTF-8 text; empty when missing.</summary>
public sealed class StringKestrinCommand(StringCommandHandler handler) : IKestrinCommand
{
    public void Execute(byte[]? data) => handler(data is null ? string.Empty : Encoding.UTF8.GetString(data));
}

/// <summary>
/// Hands the payload on as UTF-8 text split at every white-space character, empty pieces kept (so "a b " gives a, b
/// and an empty piece); a missing payload gives an empty array.
/// </summary>
public sealed class ParameterizedKestrinCommand(ParameterizedCommandHandler handler) : IKestrinCommand
{
    private static readonly string[] noParameters = [];

    public void Execute(byte[]? data) => handler(data is null ? noParameters : Split(Encoding.UTF8.GetString(data)));

    private static string[] Split(string text)
    {
        var pieces = new List<string>();
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsWhiteSpace(text[i]))
            {
                pieces.Add(text[start..i]);
                start = i + 1;
            }
        }

        pieces.Add(text[start..]);
        return [.. pieces];
    }
}
