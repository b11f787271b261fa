/*
 * Puts real entries on disk and hands their paths to InputScriptFile.Read, which returns null and
 * the text when it accepts a file, or a reason and null text when it refuses. The test framework
 * makes a new instance for each row, so each has its own folder, deleted by Dispose.
 */
using System.Diagnostics;
using Game.Desktop;

namespace EndToEnd;

/// <summary>--input reads only a regular file under its cap, through links too: a device, a pipe and a file over the cap are refused at once.</summary>
public sealed class InputScriptFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kestrin-input-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// The first value is both the entry's name and the recipe for making it; the second is only
    /// the start of the expected message.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "/dev/zero", "not a regular file with content" },
        { "fifo", "not a regular file with content" },
        { "large", "larger than 1048576 bytes" },
        { "empty", "not a regular file with content" },
        { "missing", "no such file" },
        { "link to fifo", "not a regular file with content" },
        { "link to link to fifo", "not a regular file with content" },
        { "link to missing", "no such file" },
        { "link to folder", "not a regular file with content" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void OnlyARegularFileUnderTheCapIsRead(string kind, string reason)
    {
        // Fixed before the loop rewrites kind, so the read goes through the outermost link.
        var read = kind.StartsWith('/') ? kind : Path.Combine(folder, kind);

        // "link to X" is a symbolic link to the file X, made as its own row makes it.
        while (kind.StartsWith("link to ", StringComparison.Ordinal))
        {
            // "link to link to fifo" first makes a link to "link to fifo", then that link to
            // "fifo", and leaves kind as "fifo" for the switch. Links come before their targets,
            // and "missing" has no case, so its link stays dangling.
            var target = kind["link to ".Length..];
            File.CreateSymbolicLink(Path.Combine(folder, kind), Path.Combine(folder, target));
            kind = target;
        }

        var path = kind.StartsWith('/') ? kind : Path.Combine(folder, kind);
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "fifo":
                // Nothing opens the pipe for writing, so an ordinary blocking open for reading
                // would wait on it.
                using (var mkfifo = Process.Start("mkfifo", path))
                {
                    Assert.True(mkfifo.WaitForExit(10_000));
                }

                break;
            case "large":
                // One byte over the cap, the smallest size that is too large.
                File.WriteAllBytes(path, new byte[InputScriptFile.MaxBytes + 1]);
                break;
            case "empty":
                File.WriteAllText(path, string.Empty);
                break;
        }

        // Started after the set-up, so making the entry does not count towards the limit.
        var watch = Stopwatch.StartNew();
        var refusal = InputScriptFile.Read(read, out var text);

        Assert.Null(text);
        Assert.StartsWith(reason, refusal, StringComparison.Ordinal);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), kind + " took " + watch.Elapsed);
    }

    [Fact]
    public void AScriptUnderTheCapIsReadWhole()
    {
        var path = Path.Combine(folder, "run.txt");
        // The leading byte order mark must be gone from the text read back, while the line ends
        // stay.
        File.WriteAllText(path, "\uFEFF10 down Space\n20 up Space\n");

        Assert.Null(InputScriptFile.Read(path, out var text));
        Assert.Equal("10 down Space\n20 up Space\n", text);

        var link = Path.Combine(folder, "run link");
        File.CreateSymbolicLink(link, path);
        Assert.Null(InputScriptFile.Read(link, out text));
        Assert.Equal("10 down Space\n20 up Space\n", text);
    }
}
