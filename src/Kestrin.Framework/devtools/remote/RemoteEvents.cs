namespace KestrinRemote;

public delegate void CommandEventHandler(object sender, CommandEventArgs e);

public delegate void EndpointEventHandler(object sender, EndpointEventArgs e);

public delegate void RawCommandHandler(byte[]? payload);

public delegate void StringCommandHandler(string text);

public delegate void ParameterizedCommandHandler(string[] parameters);

/// <summary>One command received: its name and its payload (present and possibly empty for every received frame).</summary>
public sealed class CommandEventArgs(string command, byte[]? payload) : EventArgs
{
    public string Command { get; } = command;

    public byte[]? Payload { get; } = payload;
}

/// <summary>A change of a connection: the peer's address and a message.</summary>
public sealed class EndpointEventArgs : EventArgs
{
    public EndpointEventArgs()
    {
    }

    public EndpointEventArgs(string remoteEndpoint) => RemoteEndpoint = remoteEndpoint;

    public EndpointEventArgs(string remoteEndpoint, string message)
    {
        RemoteEndpoint = remoteEndpoint;
        Message = message;
    }

    public string? RemoteEndpoint { get; }

    public string? Message { get; }
}
