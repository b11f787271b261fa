/*
 * Checks how remote commands reach their handlers and how a channel behaves on a real socket. The
 * first tests use FakeService, whose endpoint raises commands directly, so a call to Receive runs
 * through the service to the registered handler without a network. The channel test joins a
 * TcpClient and a CommunicationChannel over loopback, where events may arrive on another thread.
 * There the received list doubles as the lock that guards the results.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using KestrinRemote;
using KestrinRemote.Commands;
using KestrinRemote.Services;

namespace Kestrin.Framework.Tests.devtools;

public sealed class CommandManagerTests
{
    /// <summary>
    /// Only the raw form tells a missing payload from an empty one. Parameters are split at each
    /// single space or tab and empty pieces are kept: "a b " gives three, the last one empty, and
    /// two spaces in a row give an empty one between them. A missing payload gives no parameters,
    /// an empty one gives a single empty parameter.
    /// </summary>
    public static TheoryData<string, string?, string> Payloads => new()
    {
        // handler kind, payload (none: missing), what the handler receives
        { "raw", null, "none" },
        { "raw", "", "0 bytes" },
        { "raw", "a b", "3 bytes" },
        { "string", null, "<>" },
        { "string", "", "<>" },
        { "string", "héllo wörld", "<héllo wörld>" },
        { "parameters", null, "0: " },
        { "parameters", "", "1: <>" },
        { "parameters", "a b ", "3: <a><b><>" },
        { "parameters", "x\ty  z", "4: <x><y><><z>" },
    };

    [Theory]
    [MemberData(nameof(Payloads))]
    public void EachHandlerKindReceivesThePayloadInItsOwnForm(string kind, string? payload, string expected)
    {
        using var service = new FakeService();
        var received = string.Empty;
        var commands = service.Commands!;
        switch (kind)
        {
            case "raw":
                // The cast picks the RegisterCommand overload, and with it the form in which the
                // payload arrives.
                commands.RegisterCommand("c", (RawCommandHandler)(b => received = b is null ? "none" : b.Length + " bytes"));
                break;
            case "string":
                commands.RegisterCommand("c", (StringCommandHandler)(t => received = "<" + t + ">"));
                break;
            default:
                commands.RegisterCommand("c", (ParameterizedCommandHandler)(p => received = p.Length + ": " + string.Concat(p.Select(x => "<" + x + ">"))));
                break;
        }

        service.Receive("c", payload is null ? null : Encoding.UTF8.GetBytes(payload));

        Assert.Equal(expected, received);
    }

    [Fact]
    public void NamesAreFoldedToLowerCaseForRegisteringDispatchingAndUnregistering()
    {
        using var service = new FakeService();
        var commands = service.Commands!;
        var heard = new List<string>();
        // Notes whether the payload is null as well as the name, because the last command below is
        // sent with one byte.
        commands.InvalidCommandReceived += (_, e) => heard.Add("invalid " + e.Command + " " + (e.Payload is null));
        commands.RegisterCommand("Reset", (StringCommandHandler)(_ => heard.Add("reset")));

        // "Reset" and "reset" fold to the same key, so this throws. The handler list at the end
        // shows that the first registration stays in force.
        var duplicate = Assert.Throws<InvalidOperationException>(() => commands.RegisterCommand("reset", (RawCommandHandler)(_ => heard.Add("second"))));
        Assert.Throws<ArgumentNullException>("handler", () => commands.RegisterCommand("other", (StringCommandHandler)null!));
        service.Receive("RESET", []);
        Assert.True(commands.UnregisterCommand("RESET"));
        Assert.False(commands.UnregisterCommand("reset"));
        // With the handler gone the command goes to InvalidCommandReceived, under its folded name
        // and with a null payload despite the byte sent.
        service.Receive("Reset", [1]);

        Assert.Equal("Command reset already registered", duplicate.Message);
        Assert.Equal(["reset", "invalid reset True"], heard);
    }

    [Fact]
    public void AChannelRestartedByConnectReadsEachFrameOnceAndSendsNothingOnceDisposed()
    {
        // Port 0 lets the system choose a free port, which the peer then reads from LocalEndpoint.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // The time-out turns a missing answer into a failed read after 5 s instead of a hang.
        using var peer = new TcpClient { ReceiveTimeout = 5000 };
        peer.Connect((IPEndPoint)listener.LocalEndpoint);
        var received = new List<string>();
        var lost = 0;
        // The channel gets this delegate to run its callbacks. Running them under the lock lets
        // WaitFor and the final checks read the list while the channel is at work.
        var channel = new CommunicationChannel(listener.AcceptTcpClient(), action =>
        {
            lock (received)
            {
                action();
            }
        });
        channel.CommandReceived += (_, e) => received.Add(e.Command);
        channel.ConnectionLost += (_, _) => lost++;

        channel.Connect();
        // The second call restarts a running channel. If the first reader stayed active too, a
        // frame could be read twice or torn between them.
        channel.Connect();
        peer.GetStream().Write(Convert.FromHexString("0470696E67020000003120"));
        WaitFor(() => received.Count > 0, received);
        Assert.True(channel.Send("pong", ["1"]));
        // Eleven bytes is the whole expected frame: the hex text compared at the end has 22
        // digits.
        var answer = new byte[11];
        peer.GetStream().ReadExactly(answer);
        channel.Dispose();

        Assert.False(channel.Send("pong", ["2"]));
        // Zero bytes means the other side closed the connection in order, so nothing of the
        // refused second Send reached the wire.
        Assert.Equal(0, peer.Client.Receive(new byte[16]));
        lock (received)
        {
            Assert.Equal(["ping"], received);
            // Disposing the channel oneself must not be reported as a lost connection.
            Assert.Equal(0, lost);
        }

        Assert.Equal("04706F6E67020000003120", Convert.ToHexString(answer));
    }

    /// <summary>
    /// Tests the condition under the gate but sleeps outside it, so the channel's callbacks can
    /// take the lock between polls. Fails after 10 s.
    /// </summary>
    private static void WaitFor(Func<bool> condition, object gate)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            lock (gate)
            {
                if (condition())
                {
                    return;
                }
            }

            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the channel did not deliver within 10 s");
            Thread.Sleep(2);
        }
    }

    /// <summary>A service whose endpoint is driven by the test: no connection, commands raised directly.</summary>
    private sealed class FakeService : KestrinService
    {
        private readonly FakeEndpoint fake = new();

        public FakeService() => Endpoint = fake;

        public void Receive(string command, byte[]? payload) => fake.Raise(command, payload);
    }

    /// <summary>
    /// Raise stands in for a command from the wire. Both Send overloads report failure and Close
    /// has nothing to release.
    /// </summary>
    private sealed class FakeEndpoint() : LocalEndpoint(IPAddress.Loopback, 0)
    {
        public void Raise(string command, byte[]? payload) => OnCommandReceived(this, new CommandEventArgs(command, payload));

        public override void Close()
        {
        }

        public override bool Send(string command, IList<string> parameters) => false;

        public override bool Send(string command, IList<byte>? payload) => false;
    }
}
