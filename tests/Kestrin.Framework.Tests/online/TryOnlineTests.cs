/*
 * Runs the built TryOnline program as a child process and judges it by its exit code, standard
 * output and standard error. Each test writes an address file, hands its path to RunAsync, and
 * checks what comes back. The first test starts a real backend and also looks into its store,
 * while the refusal test needs none, because the program has to stop at the address. ToolPath
 * finds the program from the test's own output folder, so the tool must have been built beforehand
 * for the same configuration and framework.
 */
using System.Diagnostics;
using LocalBackend.Hosting;
using LocalBackend.Services;

namespace Kestrin.Framework.Tests.online;

/// <summary>The by-hand command tools/TryOnline, run as a person runs it, against a backend started in this process.</summary>
public sealed class TryOnlineTests
{
    /// <summary>
    /// Compared as a sequence with the printed lines, so both the wording and the order must match
    /// the program's.
    /// </summary>
    private static readonly string[] Operations =
    [
        "register and log in", "server time", "write a blob", "read the blob", "post a leaderboard score", "the score's rank",
        "send a mail", "pop the mail", "write a cloud save", "fetch the cloud save's progress", "fetch the cloud save's files",
    ];

    /// <summary>Every operation succeeds and prints its result; what it wrote is on the backend.</summary>
    [Fact]
    public async Task EachOperationRunsAgainstTheBackendAndPrintsItsResult()
    {
        await using var backend = await LocalBackendServer.StartAsync();
        using var folder = new TempFolder();
        var urlFile = folder.PathOf("backend.url");
        // The format the program reads: URL, one blank, thumbprint.
        await File.WriteAllTextAsync(urlFile, backend.Url + " " + backend.Thumbprint + Environment.NewLine);

        var (exit, output, errors) = await RunAsync(urlFile);

        // Comes first and carries both streams in its message, so a failed run shows its own
        // output and not just a mismatch further down.
        Assert.True(exit == 0, "TryOnline ended with " + exit + ":\n" + output + errors);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal("TryOnline against " + backend.Url, lines[0]);
        // Keeps the text before ": ok (". A line without that mark gives index -1, and the slice
        // then throws, so an operation that did not succeed cannot pass.
        Assert.Equal(Operations, lines.Skip(1).Select(l => l[..l.IndexOf(": ok (", StringComparison.Ordinal)]));
        // Cuts off the fixed beginning and the closing bracket: "register and log in: ok (profile
        // abc)" gives "abc". The trimming above has removed any carriage return, so the bracket
        // really is the last character.
        var profile = lines[1]["register and log in: ok (profile ".Length..^1];
        Assert.Contains("the score's rank: ok (rank 1 with 1234)", lines);
        Assert.Contains("pop the mail: ok (1 mail(s): note \"hello\")", lines);
        // Reads the store directly, which shows that the cloud save arrived and was not merely
        // reported.
        Assert.Equal(7, CloudSaveFunctions.Stored(backend.Store, profile)!.Metadata!.Progress);
        // Standard error carries the framework's warnings and errors alone, as plain text: no trace lines, no colour marks.
        Assert.All(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), line =>
            Assert.Matches("^(Warning|Error|Exception): (?!.*<color=)", line));
    }

    // The address file's line and what the refusal names.
    public static TheoryData<string, string> BadAddresses => new()
    {
        { "https://192.168.1.7:5443 " + new string('A', 64), "not a loopback address" },
        { "http://127.0.0.1:5443 " + new string('A', 64), "is not \"https://127.0.0.1:{port} {thumbprint}\"" },
        { "https://127.0.0.1:5443", "is not \"https://127.0.0.1:{port} {thumbprint}\"" },
        { "https://127.0.0.1:5443 4B29", "not 64 hexadecimal digits" },
    };

    /// <summary>An address file that names anything but the local backend's HTTPS address and thumbprint is refused before anything is sent.</summary>
    [Theory]
    [MemberData(nameof(BadAddresses))]
    public async Task AnAddressOtherThanALoopbackBackendIsRefused(string line, string reason)
    {
        using var folder = new TempFolder();
        var urlFile = folder.PathOf("backend.url");
        await File.WriteAllTextAsync(urlFile, line);

        var (exit, output, errors) = await RunAsync(urlFile);

        Assert.Equal(2, exit);
        // Not even the "TryOnline against" line may appear, so the address has to be checked
        // before anything is printed.
        Assert.Empty(output);
        Assert.Contains(reason, errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// Returns the exit code and both streams once the program has ended. After 120 seconds the
    /// wait throws, the process is killed, and the test ends with that exception instead of a
    /// result.
    /// </summary>
    private static async Task<(int Exit, string Output, string Errors)> RunAsync(string urlFile)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(ToolPath());
        start.ArgumentList.Add("--url-file");
        start.ArgumentList.Add(urlFile);
        using var process = Process.Start(start)!;
        // Both reads start before the wait: a child that fills a pipe nobody reads would block and
        // never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        finally
        {
            if (!process.HasExited)
            {
                // True also ends the processes the child has started.
                process.Kill(true);
            }
        }

        return (process.ExitCode, await output, await errors);
    }

    /// <summary>
    /// Goes up from the test's output folder: for root/tests/Project/bin/Release/net the name gives
    /// the framework, the first parent the configuration, and four more parents pass bin, Project
    /// and tests to reach root. Moving the test project to another depth breaks this count.
    /// </summary>
    private static string ToolPath()
    {
        var testOutput = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = testOutput.Name;
        var configuration = testOutput.Parent!.Name;
        var root = testOutput.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
        var path = Path.Combine(root, "tools", "TryOnline", "bin", configuration, framework, "TryOnline.dll");
        Assert.True(File.Exists(path), "missing " + path);
        return path;
    }
}
