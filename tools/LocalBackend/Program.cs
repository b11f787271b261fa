/*
 * Reads the command line into local variables, starts the server with them, and then waits for a
 * signal. An argument it cannot read ends the process with code 2 before the server starts. The
 * address line is printed and written to the file only once the server has started, since it is
 * built from the running server. SIGINT or SIGTERM cancels one shared token source, which wakes
 * the wait, so that Main returns 0 and the server is disposed last.
 */
using System.Globalization;
using LocalBackend.Hosting;

namespace LocalBackend;

/// <summary>
/// The local backend started by hand: "--port N" (0 by default: a free port), "--db FILE" (in memory by default),
/// "--env NAME" ("prod"), "--url-file FILE" (also write the line there). It prints one line, the URL and the
/// certificate's SHA-256 thumbprint, and serves until Ctrl+C.
/// </summary>
internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        int port = 0;
        string? database = null, urlFile = null, env = "prod";
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                // A port that fails the guard, such as "70000", "-1" or a missing value, falls
                // through to the default case and is refused there.
                case "--port" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p is >= 0 and <= 65535:
                    port = p;
                    i++;
                    break;
                case "--db" when value is not null:
                    database = value;
                    i++;
                    break;
                case "--env" when value is not null:
                    env = value;
                    i++;
                    break;
                case "--url-file" when value is not null:
                    urlFile = value;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine("Usage: LocalBackend [--port N] [--db FILE] [--env NAME] [--url-file FILE]; unknown or incomplete option: " + args[i]);
                    return 2;
            }
        }

        await using var server = await LocalBackendServer.StartAsync(new LocalBackendOptions { Port = port, DatabasePath = database, Env = env, ConsoleLog = true, RequestLines = Console.Out });
        var line = server.Url + " " + server.Thumbprint;
        Console.WriteLine(line);
        if (urlFile is not null)
        {
            await File.WriteAllTextAsync(urlFile, line + Environment.NewLine);
        }

        using var stop = new CancellationTokenSource();
        using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Stop);
        using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Stop);
        // Cancelling ends the delay as a cancelled task; the empty continuation absorbs that, so
        // the await does not throw and 0 is returned.
        await Task.Delay(Timeout.Infinite, stop.Token).ContinueWith(static _ => { }, TaskScheduler.Default);
        return 0;

        void Stop(System.Runtime.InteropServices.PosixSignalContext context)
        {
            // Suppresses the signal's default action, which would end the process before Main
            // could dispose the server.
            context.Cancel = true;
            stop.Cancel();
        }
    }
}
