using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Framework;

namespace KestrinRemote;

/// <summary>
/// The listening side of the remote commands: bound to 127.0.0.1 only, one peer at a time. A peer's first frame
/// must be <see cref="AuthCommand"/> carrying the shared secret, within <see cref="HandshakeTimeoutMilliseconds"/>;
/// any other first frame, a wrong secret or silence closes the connection before a channel is made, so nothing an
/// unknown peer sends reaches a handler. Accepting runs on a background thread; <see cref="LocalEndpoint.Connected"/>,
/// <see cref="LocalEndpoint.Disconnected"/> and the commands are raised through the dispatcher (the main thread).
/// </summary>
public sealed class RemoteCommandEndpoint : LocalEndpoint
{
    public const string AuthCommand = "auth";
    public const int HandshakeTimeoutMilliseconds = 5000;

    private readonly byte[] secret;
    private readonly Action<Action> post;
    private TcpListener? listener;
    private Thread? acceptThread;
    private CommunicationChannel? channel;
    private TcpClient? pending;
    private volatile bool closed;
    private int boundPort;

    /// <param name="port">The loopback port; 0 takes a free one (see <see cref="LocalPort"/> once started).</param>
    /// <param name="secret">The shared secret; an empty one is refused.</param>
    /// <param name="post">Where events are raised; the main-thread dispatcher when not given.</param>
    public RemoteCommandEndpoint(int port, string secret, Action<Action>? post = null)
        : base(IPAddress.Loopback, port)
    {
        ArgumentException.ThrowIfNullOrEmpty(secret);
        this.secret = Frame.Utf8.GetBytes(secret);
        this.post = post ?? Loom.QueueOnMainThread;
    }

    public override int LocalPort => boundPort != 0 ? boundPort : base.LocalPort;

    /// <summary>Starts listening; a port in use raises <see cref="SocketException"/>.</summary>
    public void Start()
    {
        if (listener is not null)
        {
            return;
        }

        var started = new TcpListener(LocalAddress, base.LocalPort);
        started.Start();
        closed = false;
        listener = started;
        boundPort = ((IPEndPoint)started.LocalEndpoint).Port;
        acceptThread = new Thread(() => AcceptLoop(started)) { IsBackground = true, Name = "Remote commands listener" };
        acceptThread.Start();
    }

    /// <summary>Stops listening and closes the connected peer, and one still in its handshake.</summary>
    public override void Close()
    {
        closed = true;
        listener?.Stop();
        listener = null;
        Interlocked.Exchange(ref pending, null)?.Dispose();
        if (Interlocked.Exchange(ref channel, null) is { } open)
        {
            Drop(open);
        }
    }

    public override bool Send(string command, IList<string> parameters) => Volatile.Read(ref channel)?.Send(command, parameters) ?? false;

    public override bool Send(string command, IList<byte>? payload) => Volatile.Read(ref channel)?.Send(command, payload) ?? false;

    private void AcceptLoop(TcpListener accepting)
    {
        while (true)
        {
            TcpClient peer;
            try
            {
                peer = accepting.AcceptTcpClient();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            try
            {
                Admit(peer);
            }
            catch (Exception e)
            {
                // The listener thread must survive any peer.
                Log.ExceptionCategory(CommunicationChannel.LogId, e, "A remote-command peer could not be admitted");
                peer.Dispose();
            }
        }
    }

    private void Admit(TcpClient peer)
    {
        var address = (peer.Client.RemoteEndPoint as IPEndPoint)?.Address.ToString() ?? string.Empty;
        if (Volatile.Read(ref channel) is not null)
        {
            Log.WarningCategory(CommunicationChannel.LogId, "A peer from {0} was refused: another peer is connected", address);
            peer.Dispose();
            return;
        }

        // Close marks the endpoint closed, then takes the pending peer: either it finds this one or this sees closed.
        Interlocked.Exchange(ref pending, peer);
        var authenticated = !closed && Authenticates(peer);
        Interlocked.CompareExchange(ref pending, null, peer);
        if (closed)
        {
            peer.Dispose();
            return;
        }

        if (!authenticated)
        {
            Log.WarningCategory(CommunicationChannel.LogId, "A peer from {0} was refused: wrong or missing secret", address);
            peer.Dispose();
            return;
        }

        var admitted = new CommunicationChannel(peer, Post);
        if (Interlocked.CompareExchange(ref channel, admitted, null) is not null)
        {
            admitted.Dispose();
            return;
        }

        if (closed && ReferenceEquals(Interlocked.CompareExchange(ref channel, null, admitted), admitted))
        {
            admitted.Dispose();
            return;
        }

        admitted.CommandReceived += OnCommandReceived;
        admitted.ConnectionLost += (_, _) => OnLost(admitted);
        Post(() =>
        {
            if (ReferenceEquals(Volatile.Read(ref channel), admitted))
            {
                IsConnected = true;
                OnConnect(new EndpointEventArgs(address, "Connected"));
            }
        });
        admitted.Connect();
    }

    // Nothing is posted once closed: the dispatcher may already be gone when the application shuts down.
    private void Post(Action action)
    {
        if (!closed)
        {
            post(action);
        }
    }

    private bool Authenticates(TcpClient peer)
    {
        peer.ReceiveTimeout = HandshakeTimeoutMilliseconds;
        using var reader = new BinaryReader(peer.GetStream(), Frame.Utf8, true);
        try
        {
            var (name, payload) = Frame.Read(reader);
            return string.Equals(name, AuthCommand, StringComparison.Ordinal) && CryptographicOperations.FixedTimeEquals(payload, secret);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or SocketException or ObjectDisposedException)
        {
            return false;
        }
    }

    // On the main thread: the peer left or sent a refused frame.
    private void OnLost(CommunicationChannel lostChannel)
    {
        if (ReferenceEquals(Interlocked.CompareExchange(ref channel, null, lostChannel), lostChannel))
        {
            Drop(lostChannel);
        }
    }

    private void Drop(CommunicationChannel closing)
    {
        var address = closing.RemoteEndpoint;
        try
        {
            closing.Dispose();
        }
        catch (IOException e)
        {
            Log.WarningCategory(CommunicationChannel.LogId, "Closing the connection of {0} failed: {1}", address, e.Message);
        }

        if (IsConnected)
        {
            IsConnected = false;
            OnDisconnect(new EndpointEventArgs(address, "Disconnected"));
        }
    }
}
