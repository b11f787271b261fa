/*
 * Opens the remote commands on loopback and drives them through real TCP sockets that write
 * hand-built frames. Open registers the handlers, Connect or ConnectAuthenticated supplies the
 * peer, and each handler call is recorded through Heard, so a test compares the list of heard
 * texts with what the bytes should cause. Arriving commands reach the handlers when the host steps
 * a frame, which is why the tests wait through WaitFor instead of just sleeping. The service, its
 * configuration and the host are shared static state, so the class joins the static-state
 * collection and closes the service after each test.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Framework;
using KestrinRemote;
using Kestrin.Testing;

namespace Kestrin.Framework.Tests.devtools;

/// <summary>The remote commands opened on loopback, driven by a peer socket of the test that writes raw frames.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class RemoteCommandTests : IDisposable
{
    private const string Secret = "letmein";
    /// <summary>
    /// A frame is a name length, the name, a payload length in four bytes with the lowest first,
    /// and the payload. Here 04 precedes the four bytes of "auth", and 07 00 00 00 announces the
    /// seven bytes of Secret, so the two fields must change together.
    /// </summary>
    private static readonly byte[] AuthFrame = Convert.FromHexString("046175746807000000" + "6C65746D65696E");
    private readonly FrameworkHost host = new();
    private readonly List<string> heard = [];
    /// <summary>
    /// Taken while the test object is built, so that Heard can tell a handler called on a socket
    /// thread from one called during a host step.
    /// </summary>
    private readonly int mainThread = Environment.CurrentManagedThreadId;

    /// <summary>
    /// Arguments are split at spaces: the payload 31 20 is "1" and a space, which gives two
    /// arguments, the second empty, so the handler hears "ping 2 1|". An empty payload still gives
    /// one empty argument. Name lengths take seven bits per byte, lowest first: 84 80 80 80 00 is 4
    /// written over five bytes, and FF FF FF FF 07 is 2147483647. The payload limit is inclusive:
    /// 00 00 10 00 is 1048576 and passes, 01 00 10 00 is one more and is refused.
    /// </summary>
    public static TheoryData<string, string[], string?> Frames => new()
    {
        // what the peer writes after the handshake ("|" splits the writes, "close" ends the connection, "*N" is N
        // zero bytes), what the handlers hear, and for a refused frame why, as logged ("" for an ended connection)
        { "04 70 69 6E 67 02 00 00 00 31 20", ["ping 2 1|"], null },
        { "04 70 69|6E 67 02 00|00 00 31|20", ["ping 2 1|"], null },
        { "04 70 69 6E 67 04 00 00 00 61 20 62 20", ["ping 3 a|b|"], null },
        { "04 70 69 6E 67 00 00 00 00", ["ping 1 "], null },
        { "03 73 61 79 00 00 00 00", ["say <>"], null },
        { "03 72 61 77 00 00 00 00", ["raw <>"], null },
        { "03 52 41 57 02 00 00 00 AB CD", ["raw <ABCD>"], null },
        { "03 72 61 77 00 00 10 00|*1048576|03 73 61 79 00 00 00 00", ["raw <1048576 bytes>", "say <>"], null },
        { "84 80 80 80 00 50 69 4E 67 00 00 00 00", ["ping 1 "], null },
        { "04 6E 6F 70 65 00 00 00 00 03 73 61 79 01 00 00 00 21", ["invalid nope", "say <!>"], null },
        { "04 70 69 6E 67 FF FF FF FF 03 73 61 79 00 00 00 00", ["disconnected"], "a payload length of -1 is outside 0 to 1048576" },
        { "04 70 69 6E 67 01 00 10 00", ["disconnected"], "a payload length of 1048577 is outside 0 to 1048576" },
        { "FF FF FF FF 07", ["disconnected"], "a command name of 2147483647 bytes is over the limit of 1024" },
        { "80 80 80 80 80 01", ["disconnected"], "a command name length runs over 5 bytes" },
        { "02 C3 28 00 00 00 00", ["disconnected"], "the command name is not UTF-8" },
        { "04 70 69|close", ["disconnected"], "" },
    };

    public RemoteCommandTests()
    {
        // Set before any call of RemoteCommands.Open, which returns false while the configuration
        // holds no secret.
        SystemCore.config = new SystemConfiguration { RemoteCommandsSecret = Secret };
    }

    public void Dispose()
    {
        // Closed before the host resets the dispatcher, so a reader that sees the peer leave has nowhere to post.
        RemoteCommands.Close();
        host.Dispose();
    }

    [Theory]
    [MemberData(nameof(Frames))]
    public void FramesReachTheirHandlersOnTheMainThreadAndABadOneClosesTheConnection(string writes, string[] expected, string? refusal)
    {
        Open();
        using var peer = ConnectAuthenticated();

        foreach (var part in writes.Split('|'))
        {
            if (part == "close")
            {
                // Only the sending half is shut, so the peer can still receive and EndsConnection
                // can see the other side close in answer to the half frame.
                peer.Client.Shutdown(SocketShutdown.Send);
                break;
            }

            // A part such as "*1048576" becomes one write of that many zero bytes; any other part
            // is hex whose spaces are removed first. Stepping after each write lets the host run
            // while a frame may still be incomplete.
            peer.GetStream().Write(part.StartsWith('*') ? new byte[int.Parse(part[1..], CultureInfo.InvariantCulture)] : Convert.FromHexString(part.Replace(" ", string.Empty, StringComparison.Ordinal)));
            host.Step();
        }

        // One more than expected, because ConnectAuthenticated has already left "connected" at the
        // head of the list.
        WaitFor(() => heard.Count >= expected.Length + 1);
        Assert.Equal(["connected", .. expected], heard);
        if (refusal is not null)
        {
            Assert.True(EndsConnection(peer));
            Assert.False(RemoteCommands.Service!.IsConnected);
        }

        // A frame over a bound is refused as soon as its length is read, never by waiting for bytes that do not come.
        var refused = host.Log.Texts.Where(line => line.Contains("was refused (", StringComparison.Ordinal)).ToList();
        // Both null and the empty text expect no refusal line: a peer that leaves in the middle of
        // a frame is disconnected without one. Whatever the log puts before "A frame" is cut off
        // before comparing.
        Assert.Equal(refusal is { Length: > 0 } ? ["A frame from 127.0.0.1 was refused (" + refusal + "); the connection is closed"] : [], refused.Select(line => line[line.IndexOf("A frame", StringComparison.Ordinal)..]));
    }

    /// <summary>
    /// In order: a wrong secret, the secret one byte short, an empty one, the right secret under an
    /// upper-case "AUTH", a command in place of the handshake, and a declared length of 1048576
    /// with no payload behind it. The fourth shows that the handshake name is case-sensitive,
    /// unlike command names.
    /// </summary>
    public static TheoryData<string> Handshakes => new()
    {
        "046175746808000000" + "6C65746D656F7574",
        "046175746806000000" + "6C65746D6569",
        "046175746800000000",
        "044155544807000000" + "6C65746D65696E",
        "0470696E67020000003120",
        "046175746800001000",
    };

    [Theory]
    [MemberData(nameof(Handshakes))]
    public void APeerWithoutTheSecretInItsFirstFrameIsRefusedAndNothingItSendsIsHandled(string firstFrame)
    {
        Open();
        using var peer = Connect();

        var clock = Stopwatch.StartNew();
        peer.GetStream().Write(Convert.FromHexString(firstFrame));

        Assert.True(EndsConnection(peer));
        // Three seconds is below the handshake deadline of 5000 ms, so the refusal must come from
        // the frame itself and not from the time-out.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), "refused after " + clock.Elapsed);
        WaitFor(() => host.Log.Texts.Any(line => line.Contains("wrong or missing secret", StringComparison.Ordinal)));
        // Extra frames give a command that was wrongly queued the chance to reach its handler
        // before the list is checked for being empty.
        host.Step(3);
        Assert.Empty(heard);
        Assert.DoesNotContain(host.Log.Texts, line => line.Contains(Secret, StringComparison.Ordinal));
    }

    [Fact]
    public void NothingListensUntilOpenedWithASecretAndThenOnlyOnLoopback()
    {
        host.Log.Expect("need a shared secret");
        var port = FreePort();
        SystemCore.config = new SystemConfiguration { RemoteCommandsPort = port };

        Assert.False(RemoteCommands.Open());
        Assert.Equal((false, 0), (RemoteCommands.IsOpen, RemoteCommands.Port));
        Assert.Throws<SocketException>(() => new TcpClient().Connect(IPAddress.Loopback, port));

        // The same configuration object is changed, so the port chosen above stays in force and
        // the secret is the only difference between the two calls of Open.
        SystemCore.config.RemoteCommandsSecret = Secret;
        Assert.True(RemoteCommands.Open());
        Assert.Equal(("127.0.0.1", port), (RemoteCommands.Service!.LocalAddress, RemoteCommands.Port));
        using var peer = Connect();

        // Closing has to end the peer already connected as well as the listener, hence the two
        // checks that follow.
        RemoteCommands.Close();
        Assert.True(EndsConnection(peer));
        Assert.Throws<SocketException>(() => new TcpClient().Connect(IPAddress.Loopback, port));
    }

    [Fact]
    public void CommandsSentToThePeerAreFramedAsOnTheWire()
    {
        Open();
        using var peer = ConnectAuthenticated();
        var service = RemoteCommands.Service!;

        Assert.True(service.Send("ping", ["1"]));
        // The cast picks the overload that takes raw bytes, and null goes out as a payload of
        // length zero. A name of 200 characters needs two length bytes: 200 is 72 + 1 * 128,
        // written C8 01. The frame is thus 2 + 200 + 4 = 206 bytes, with the payload length at
        // offset 202.
        Assert.True(service.Send(new string('n', 200), (IList<byte>?)null));

        Assert.Equal("0470696E67020000003120", Convert.ToHexString(Read(peer, 11)));
        var named = Read(peer, 206);
        Assert.Equal(("C801", "00000000"), (Convert.ToHexString(named, 0, 2), Convert.ToHexString(named, 202, 4)));
    }

    [Fact]
    public void ASecondPeerIsRefusedWhileOneIsConnected()
    {
        Open();
        using var first = ConnectAuthenticated();
        using var second = Connect();

        // The second peer presents the right secret, so it can only be refused because the place
        // is taken.
        second.GetStream().Write(AuthFrame);

        Assert.True(EndsConnection(second));
        first.GetStream().Write(Convert.FromHexString("0373617900000000"));
        WaitFor(() => heard.Count == 2);
        Assert.Equal(["connected", "say <>"], heard);
    }

    [Fact]
    public void APeerThatDripsItsHandshakeKeepsNobodyOutAndIsDroppedAtTheDeadline()
    {
        host.Log.Expect("no handshake within");
        Open();
        using var dripper = Connect();
        var connected = Stopwatch.StartNew();
        // An "auth" frame declaring a secret of 4096 bytes, of which one is sent every 100 ms.
        dripper.GetStream().Write(Convert.FromHexString("046175746800100000"));

        using var developer = Connect();
        developer.GetStream().Write(AuthFrame);
        // The limit of three seconds lies below the handshake deadline, so the developer has to
        // get in while the dripping peer is still pending. At one byte per 100 ms that peer sends
        // about 50 of its 4096 bytes before the deadline and cannot complete its frame.
        while (!heard.Contains("connected"))
        {
            Assert.True(connected.Elapsed < TimeSpan.FromSeconds(3), "the developer was kept out while a peer dripped its handshake");
            Drip(dripper);
        }

        while (!ClosedByTheOtherSide(dripper))
        {
            Assert.True(connected.Elapsed < TimeSpan.FromMilliseconds(RemoteCommandEndpoint.HandshakeTimeoutMilliseconds + 3000), "the dripping peer was not dropped");
            Drip(dripper);
        }

        // The lower bound shows that the deadline ended the connection and no earlier refusal did;
        // 500 ms are allowed because this clock and the endpoint's do not start together.
        Assert.True(connected.Elapsed > TimeSpan.FromMilliseconds(RemoteCommandEndpoint.HandshakeTimeoutMilliseconds - 500), "dropped after " + connected.Elapsed);
        WaitFor(() => host.Log.Contains("was refused: no handshake within 5000 ms"));
        developer.GetStream().Write(Convert.FromHexString("0373617900000000"));
        WaitFor(() => heard.Count == 2);
        Assert.Equal(["connected", "say <>"], heard);
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The probe is stopped before returning so that
        // the port can be bound again by the caller.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private static TcpClient Connect()
    {
        var peer = new TcpClient { ReceiveTimeout = 5000 };
        peer.Connect(IPAddress.Loopback, RemoteCommands.Port);
        return peer;
    }

    /// <summary>True once the other side has closed the connection; waits for nothing.</summary>
    private static bool ClosedByTheOtherSide(TcpClient peer)
    {
        try
        {
            // A readable socket has either data waiting or a closed other side; with nothing
            // available it is the latter.
            return peer.Client.Poll(0, SelectMode.SelectRead) && peer.Client.Available == 0;
        }
        catch (SocketException)
        {
            return true;
        }
    }

    /// <summary>True when the other side closes the connection within the peer's receive time-out.</summary>
    private static bool EndsConnection(TcpClient peer)
    {
        try
        {
            var buffer = new byte[64];
            // Data that still arrives is discarded until Receive returns 0, the orderly close. A
            // reset counts as closed too, but a receive time-out has another error code, passes
            // the filter and fails the test.
            while (peer.Client.Receive(buffer) > 0)
            {
            }

            return true;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
        {
            return true;
        }
    }

    private static byte[] Read(TcpClient peer, int count)
    {
        var bytes = new byte[count];
        peer.GetStream().ReadExactly(bytes);
        return bytes;
    }

    private void Open()
    {
        // Handlers are attached before a test connects its first peer, so "connected" is not
        // missed. The casts select the handler kind: split arguments, text or raw bytes. "Raw" is
        // registered with a capital and sent in other cases, which proves that lookup ignores
        // case.
        Assert.True(RemoteCommands.Open());
        var service = RemoteCommands.Service!;
        var commands = service.Commands!;
        commands.RegisterCommand("ping", (ParameterizedCommandHandler)(p => Heard("ping " + p.Length + " " + string.Join("|", p))));
        commands.RegisterCommand("say", (StringCommandHandler)(t => Heard("say <" + t + ">")));
        commands.RegisterCommand("Raw", (RawCommandHandler)(b => Heard("raw <" + (b!.Length > 16 ? b.Length + " bytes" : Convert.ToHexString(b)) + ">")));
        commands.InvalidCommandReceived += (_, e) => Heard("invalid " + e.Command);
        service.Connected += (_, _) => Heard("connected");
        service.Disconnected += (_, _) => Heard("disconnected");
    }

    /// <summary>
    /// The suffix makes a call from the wrong thread differ from the expected text, so each
    /// comparison of the list checks the thread as well.
    /// </summary>
    private void Heard(string what) => heard.Add(Environment.CurrentManagedThreadId == mainThread ? what : what + " (off the main thread)");

    private TcpClient ConnectAuthenticated()
    {
        var peer = Connect();
        peer.GetStream().Write(AuthFrame);
        WaitFor(() => heard.Contains("connected"));
        return peer;
    }

    /// <summary>Sends the peer's next handshake byte, steps a frame and pauses 100 ms; a write the other side has refused is ignored.</summary>
    private void Drip(TcpClient peer)
    {
        try
        {
            peer.GetStream().WriteByte(0x61);
        }
        catch (IOException)
        {
            // Closed by the other side: the next look sees it.
        }

        host.Step();
        Thread.Sleep(100);
    }

    /// <summary>Steps frames, with short pauses for the socket threads, until the condition holds; fails after 10 s.</summary>
    private void WaitFor(Func<bool> condition)
    {
        // The condition is tested before stepping, so one that already holds runs no frame.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the remote commands did not answer within 10 s");
            host.Step();
            Thread.Sleep(2);
        }
    }
}
