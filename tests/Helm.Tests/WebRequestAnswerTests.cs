/*
 * Checks how a web request treats the Content-Length header of an answer, with a raw TCP listener
 * so that malformed values reach the client unchanged. The theory starts the listener, lets Answer
 * serve one connection on a pool thread, and waits for both the request and that task before it
 * compares body, status code and error.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Helm.Tests;

/// <summary>Answers written byte for byte by a loopback server of the test, for what the HTTP library lets through.</summary>
public sealed class WebRequestAnswerTests : EngineTest
{
    public static TheoryData<string?, string?, string?> Lengths => new()
    {
        // the Content-Length header sent before the body "hello" (none: no header), the body kept, the error's start
        { "5", "hello", null },
        { null, "hello", null },
        { "-5", null, "Answer with an invalid Content-Length: -5" },
        { "five", null, "Answer with an invalid Content-Length: five" },
        { "5x", null, "Answer with an invalid Content-Length: 5x" },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public async Task AnAnswerWhoseLengthCannotBeReadFails(string? contentLength, string? body, string? failure)
    {
        // Port 0 lets the system pick a free port, which can be read from LocalEndpoint only once
        // Start has bound it.
        using var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start();
        var answering = Task.Run(() => Answer(server, contentLength));

        using var request = WebRequest.Get("http://127.0.0.1:" + ((IPEndPoint)server.LocalEndpoint).Port + "/");
        Assert.True(request.Wait(TimeSpan.FromSeconds(10)));
        await answering.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(body, request.bytes is null ? null : Encoding.ASCII.GetString(request.bytes));
        Assert.Equal((failure is null ? 200L : 0L, failure), (request.responseCode, request.error));
    }

    private static void Answer(TcpListener server, string? contentLength)
    {
        using var client = server.AcceptTcpClient();
        var stream = client.GetStream();
        var seen = new StringBuilder();
        var buffer = new byte[1024];
        // The blank line that ends the request can be split between two reads, so the whole text
        // gathered so far is searched each time.
        while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var read = stream.Read(buffer);
            if (read == 0)
            {
                return;
            }

            seen.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }

        var header = contentLength is null ? string.Empty : "Content-Length: " + contentLength + "\r\n";
        // Without a length the body ends where the connection does, so closing it is what lets the
        // null case still yield "hello".
        stream.Write(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\n" + header + "Connection: close\r\n\r\nhello"));
    }
}
