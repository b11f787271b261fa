using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Framework;

namespace KestrinRemote;

/// <summary>
/// The listening side of the remote commands: bound to 127.0.0.1 only, one peer at a time. A peer's first frame
/// must be <see cref="AuthCommand"/> carrying the shared secret, whole within <see cref="HandshakeTimeoutMilliseconds"/>
/// of its connection however it spaces its bytes; any other first frame, a wrong secret, silence or a handshake
/// still unfinished at that deadline closes the connection before a channel is made, so nothing an unknown peer
/// sends reaches a handler. Each handshake runs on a thread of its own, at most <see cref="MaxPendingHandshakes"/>
/// at once, so a slow peer never holds up the accepting of the next one. Accepting runs on a background thread;
/// <see cref="LocalEndpoint.Connected"/>, <see cref="LocalEndpoint.Disconnected"/> and the commands are raised
/// through the dispatcher (the main thread).
/// </summary>
public sealed class RemoteCommandEndpoint : LocalEndpoint
{
    public const string AuthCommand = "auth";
    public const int HandshakeTimeoutMilliseconds = 5000;
    public const int MaxPendingHandshakes = 16;

    // The longest secret payload read in a handshake: a peer declaring more is refused before anything is allocated.
    private const int MaxSecretLength = 4096;

    private readonly byte[] secret;
    private readonly Action<Action> post;
    private TcpListener? listener;
    private Thread? acceptThread;
    private readonly HashSet<TcpClient> pending = [];
    private CommunicationChannel? channel;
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

    /// <summary>Stops listening and closes the connected peer, and those still in their handshake.</summary>
    public override void Close()
    {
        closed = true;
        listener?.Stop();
        listener = null;
        TcpClient[] shaking;
        lock (pending)
        {
            shaking = [.. pending];
            pending.Clear();
        }

        foreach (var peer in shaking)
        {
            peer.Dispose();
        }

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

            var address = AddressOf(peer);
            int waiting;
            lock (pending)
            {
                waiting = pending.Count;
                if (waiting < MaxPendingHandshakes)
                {
                    // Close marks the endpoint closed, then takes the pending peers: either it finds this one or the handshake sees closed.
                    pending.Add(peer);
                }
            }

            if (waiting >= MaxPendingHandshakes)
            {
                Log.WarningCategory(CommunicationChannel.LogId, "A peer from {0} was refused: {1} other peers are in their handshake", address, waiting);
                peer.Dispose();
                continue;
            }

            new Thread(() => Handshake(peer, address)) { IsBackground = true, Name = "Remote commands handshake" }.Start();
        }
    }

    private static string AddressOf(TcpClient peer)
    {
        try
        {
            return (peer.Client.RemoteEndPoint as IPEndPoint)?.Address.ToString() ?? string.Empty;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // The peer left as soon as it came.
            return string.Empty;
        }
    }

    private void Handshake(TcpClient peer, string address)
    {
        try
        {
            Admit(peer, address);
        }
        catch (Exception e)
        {
            // A handshake thread must not end the process, whatever the peer did.
            Log.ExceptionCategory(CommunicationChannel.LogId, e, "A remote-command peer could not be admitted");
            peer.Dispose();
        }
        finally
        {
            lock (pending)
            {
                pending.Remove(peer);
            }
        }
    }

    private void Admit(TcpClient peer, string address)
    {
        if (Volatile.Read(ref channel) is not null)
        {
            Log.WarningCategory(CommunicationChannel.LogId, "A peer from {0} was refused: another peer is connected", address);
            peer.Dispose();
            return;
        }

        var refusal = closed ? null : Authenticate(peer);
        if (closed)
        {
            peer.Dispose();
            return;
        }

        if (refusal is not null)
        {
            Log.WarningCategory(CommunicationChannel.LogId, "A peer from {0} was refused: {1}", address, refusal);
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

    // Null when the peer's first frame carries the secret; otherwise why it is refused. At the deadline the
    // connection is closed under the read, so a peer that sends a byte now and then cannot stretch the handshake.
    private string? Authenticate(TcpClient peer)
    {
        using var deadline = new CancellationTokenSource(HandshakeTimeoutMilliseconds);
        var matched = false;
        using (deadline.Token.Register(static state => ((TcpClient)state!).Dispose(), peer))
        {
            try
            {
                using var reader = new BinaryReader(peer.GetStream(), Frame.Utf8, true);
                var (name, payload) = Frame.Read(reader, Math.Max(secret.Length, MaxSecretLength));
                matched = string.Equals(name, AuthCommand, StringComparison.Ordinal) && CryptographicOperations.FixedTimeEquals(payload, secret);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or SocketException or ObjectDisposedException or InvalidOperationException)
            {
                matched = false;
            }
        }

        if (deadline.IsCancellationRequested)
        {
            return "no handshake within " + HandshakeTimeoutMilliseconds + " ms";
        }

        return matched ? null : "wrong or missing secret";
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
