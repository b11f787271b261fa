namespace KestrinRemote.Services;

/// <summary>The remote commands of the running game: the loopback endpoint and the commands registered for it.</summary>
public sealed class RemoteCommandService : KestrinService
{
    private readonly RemoteCommandEndpoint listening;

    public RemoteCommandService(int port, string secret, Action<Action>? post = null)
    {
        listening = new RemoteCommandEndpoint(port, secret, post);
        listening.Connected += (_, e) => OnConnect(e);
        listening.Disconnected += (_, e) => OnDisconnect(e);
        Endpoint = listening;
    }

    /// <summary>Starts listening; a port in use raises <see cref="System.Net.Sockets.SocketException"/>.</summary>
    public void Start() => listening.Start();

    public bool Send(string command, IList<string> parameters) => listening.Send(command, parameters);

    public bool Send(string command, IList<byte>? payload) => listening.Send(command, payload);

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        listening.Dispose();
    }
}
