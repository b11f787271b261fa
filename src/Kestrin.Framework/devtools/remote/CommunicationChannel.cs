using System.Net;
using System.Net.Sockets;
using Framework;

namespace KestrinRemote;

/// <summary>
/// One framed TCP connection (see <see cref="Frame"/>) with a reader thread. The reader waits for data in polls of
/// 50 ms, reads whole frames and hands <see cref="CommandReceived"/> to the dispatcher given at construction, by
/// default the main-thread dispatcher, so that every handler runs on the main thread. A refused frame, a read that
/// stalls mid-frame for <see cref="FrameReadTimeoutMilliseconds"/>, the peer closing, or an input-output failure on
/// writing closes the channel for good and raises <see cref="ConnectionLost"/> through the same dispatcher.
/// Frames are written under one lock, so concurrent senders never interleave.
/// </summary>
public sealed class CommunicationChannel : IDisposable
{
    public const int PollMilliseconds = 50;
    public const int FrameReadTimeoutMilliseconds = 5000;
    public const int ReaderStopMilliseconds = 3000;
    public const string LogId = "RemoteCommands";

    private static readonly byte[] whiteSpace = [0x20];

    private readonly object writeLock = new();
    private readonly List<byte> tempPayload = [];
    private readonly Action<Action> post;
    private bool isDisposed;
    private volatile bool isOpen = true;
    private int lost;
    private TcpClient? client;
    private NetworkStream? netStream;
    private BinaryReader? reader;
    private BinaryWriter? writer;
    private Thread? readThread;
    private ReaderState? readerState;

    /// <param name="client">A connected client.</param>
    /// <param name="post">Where events are raised; the main-thread dispatcher when not given.</param>
    public CommunicationChannel(TcpClient client, Action<Action>? post = null)
    {
        this.client = client ?? throw new ArgumentNullException(nameof(client));
        this.post = post ?? Loom.QueueOnMainThread;
        client.ReceiveTimeout = FrameReadTimeoutMilliseconds;
    }

    public event EventHandler? ConnectionLost;

    public event CommandEventHandler? CommandReceived;

    public bool IsOpen => isOpen;

    /// <summary>The peer's IP address as text; empty once closed.</summary>
    public string RemoteEndpoint => (client?.Client?.RemoteEndPoint as IPEndPoint)?.Address.ToString() ?? string.Empty;

    internal TcpClient? Client => client;

    /// <summary>Makes the reader and writer over the connection and starts a reader thread, first stopping a running one (waiting up to 3 s).</summary>
    public void Connect()
    {
        ObjectDisposedException.ThrowIf(isDisposed, this);
        var connection = client!;
        netStream = connection.GetStream();
        reader = new BinaryReader(netStream, Frame.Utf8, true);
        lock (writeLock)
        {
            writer = new BinaryWriter(new BufferedStream(netStream), Frame.Utf8, false);
        }

        if (readThread is { IsAlive: true } running)
        {
            readerState!.Stop = true;
            running.Join(ReaderStopMilliseconds);
        }

        var state = new ReaderState(connection.Client, reader);
        readerState = state;
        readThread = new Thread(() => ReadLoop(state)) { IsBackground = true, Name = "Remote commands reader" };
        readThread.Start();
    }

    /// <summary>Writes one frame; false, writing nothing, when the channel is closed or not connected.</summary>
    public bool Send(string command, IList<byte>? payload)
    {
        if (!isOpen)
        {
            return false;
        }

        try
        {
            lock (writeLock)
            {
                if (writer is null)
                {
                    return false;
                }

                Frame.Write(writer, command, payload);
                writer.Flush();
            }

            return true;
        }
        catch (IOException)
        {
            Lose();
            return false;
        }
        catch (Exception e) when (e is ObjectDisposedException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Sends the parameters, each as its UTF-8 bytes followed by one blank. Callers serialise these calls.</summary>
    public bool Send(string command, IList<string> parameters)
    {
        try
        {
            foreach (var parameter in parameters)
            {
                tempPayload.AddRange(Frame.Utf8.GetBytes(parameter));
                tempPayload.AddRange(whiteSpace);
            }

            return Send(command, tempPayload);
        }
        finally
        {
            tempPayload.Clear();
        }
    }

    /// <summary>Stops the reader without waiting and closes the connection; the channel is closed for good.</summary>
    public void Dispose()
    {
        if (isDisposed)
        {
            return;
        }

        if (readerState is { } state)
        {
            state.Stop = true;
        }

        Exception? failure = null;
        try
        {
            client?.Close();
            reader?.Dispose();
            lock (writeLock)
            {
                writer?.Dispose();
            }

            netStream?.Dispose();
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            failure = e;
        }
        finally
        {
            client = null;
            reader = null;
            writer = null;
            netStream = null;
            readThread = null;
            isDisposed = true;
            isOpen = false;
        }

        if (failure is not null)
        {
            throw new IOException("Closing the remote-command connection failed", failure);
        }
    }

    private void ReadLoop(ReaderState state)
    {
        try
        {
            while (isOpen && !state.Stop)
            {
                if (!state.Socket.Poll(PollMilliseconds * 1000, SelectMode.SelectRead) || state.Stop)
                {
                    continue;
                }

                var (name, payload) = Frame.Read(state.Reader);
                if (!state.Stop)
                {
                    var args = new CommandEventArgs(name, payload);
                    post(() => Deliver(args));
                }
            }
        }
        catch (InvalidDataException e)
        {
            if (!state.Stop)
            {
                Log.WarningCategory(LogId, "A frame from {0} was refused ({1}); the connection is closed", RemoteEndpoint, e.Message);
                Lose();
            }
        }
        catch (Exception e) when (e is IOException or EndOfStreamException or SocketException or ObjectDisposedException)
        {
            if (!state.Stop)
            {
                Lose();
            }
        }
        catch (Exception e)
        {
            // A background thread must not end the process: anything else is logged and closes the connection.
            Log.ExceptionCategory(LogId, e, "The remote-command reader failed");
            Lose();
        }
    }

    private void Deliver(CommandEventArgs args)
    {
        if (!isDisposed)
        {
            CommandReceived?.Invoke(this, args);
        }
    }

    // Raises ConnectionLost once, whichever of the reader and a writer finds the connection gone first.
    private void Lose()
    {
        isOpen = false;
        if (Interlocked.Exchange(ref lost, 1) == 1)
        {
            return;
        }

        try
        {
            client?.Client?.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Already closed by the peer or by Dispose.
        }

        post(() => ConnectionLost?.Invoke(this, EventArgs.Empty));
    }

    private sealed class ReaderState(Socket socket, BinaryReader reader)
    {
        private volatile bool stop;

        public Socket Socket { get; } = socket;

        public BinaryReader Reader { get; } = reader;

        public bool Stop
        {
            get => stop;
            set => stop = value;
        }
    }
}
