using System.Net;

namespace KestrinRemote;

/// <summary>One side of a remote-command connection: its local address and port, and the events of its peer.</summary>
public abstract class LocalEndpoint : IDisposable
{
    private readonly IPAddress localAddress;
    private readonly int localPort;
    private bool isDisposed;

    protected LocalEndpoint(IPAddress localAddress, int localPort)
    {
        this.localAddress = localAddress;
        this.localPort = localPort;
    }

    public event EndpointEventHandler? Connected;

    public event EndpointEventHandler? Disconnected;

    public event CommandEventHandler? CommandReceived;

    /// <summary>The local machine's host name.</summary>
    public static string Hostname => Dns.GetHostName();

    public IPAddress LocalAddress => localAddress;

    /// <summary>The port given at construction; an endpoint that binds a free port answers the one it got.</summary>
    public virtual int LocalPort => localPort;

    public bool IsConnected { get; protected set; }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    public abstract void Close();

    public abstract bool Send(string command, IList<string> parameters);

    public abstract bool Send(string command, IList<byte>? payload);

    /// <summary>Closes once; the endpoint counts as disposed even when closing fails, and the failure is passed on.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (isDisposed)
        {
            return;
        }

        try
        {
            Close();
        }
        finally
        {
            isDisposed = true;
        }
    }

    protected virtual void OnConnect(EndpointEventArgs e) => Connected?.Invoke(this, e);

    protected virtual void OnDisconnect(EndpointEventArgs e) => Disconnected?.Invoke(this, e);

    protected void OnCommandReceived(object sender, CommandEventArgs e) => CommandReceived?.Invoke(this, e);
}
