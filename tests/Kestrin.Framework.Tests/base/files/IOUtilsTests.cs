/*
 * Exercises the file helpers on real files, with a TempFolder per test that is disposed at its
 * end. The groups are path clean-up, two kinds of pattern search, waiting for locks, hashing and
 * line endings, whole-file writes, and deleting, moving and copying. Expected paths mix
 * Path.Combine with normalized forward slashes, because the two searches return different
 * separators. The wait test replaces a static clock and has to restore it.
 */
using Framework;

namespace Kestrin.Framework.Tests;

[Collection(StaticStateCollection.Name)]
public class IOUtilsTests
{
    /// <summary>
    /// Double slashes are folded in a single pass from the left, so three slashes become two and
    /// not one.
    /// </summary>
    [Theory]
    [InlineData("a\\b//c///d", "a/b/c//d")]
    [InlineData("a///b", "a//b")]
    [InlineData("plain", "plain")]
    public void NormalizeTurnsSeparatorsAndFoldsDoubleSlashesOnce(string path, string expected) =>
        Assert.Equal(expected, IOUtils.Normalize(path));

    [Fact]
    public void CleanDropsDuplicatesSortsAndNormalizes() =>
        Assert.Equal(["a/b", "b", "c\\d".Replace('\\', '/')], IOUtils.Clean(["b", "a\\b", "b", "c\\d"]));

    [Fact]
    public void EnsureDirectoryExistMeansTheWholePathUnlessAFileIsThere()
    {
        using var folder = new TempFolder();
        var file = folder.PathOf("x/y.txt");

        // This call creates the parent folder alone. The next one takes its whole argument as a
        // folder, so "y.txt" becomes a directory.
        IOUtils.EnsureDirectoryExistsForFile(file);
        Assert.True(Directory.Exists(folder.PathOf("x")));
        Assert.False(IOUtils.Exists(file));

        IOUtils.EnsureDirectoryExist(file, false);
        Assert.True(Directory.Exists(file));
    }

    /// <summary>
    /// Names are matched without regard to case, so "tex" finds "Textures". A matching folder is
    /// listed as a whole and not entered, which is why b.png does not appear.
    /// </summary>
    [Fact]
    public void TargetedSearchStopsAtMatchingFoldersAndListsThemFirst()
    {
        using var folder = new TempFolder();
        folder.WriteText("root/a/Textures/b.png", "b");
        folder.WriteText("root/c/tex.txt", "t");
        folder.WriteText("root/c/other.txt", "o");
        var root = folder.PathOf("root");

        Assert.Equal(
            [Path.Combine(root, "a", "Textures"), Path.Combine(root, "c", "tex.txt")],
            IOUtils.GetTargetedFiles(root + "/**tex", false));
        // With true the matching folder is left out and the file remains.
        Assert.Equal([Path.Combine(root, "c", "tex.txt")], IOUtils.GetTargetedFiles(root + "/**tex", true));
        // Without the stars "tex" is an exact path, and nothing has that name.
        Assert.Empty(IOUtils.GetTargetedFiles(root + "/tex", false));
        Assert.Equal([root], IOUtils.GetTargetedFiles(root, false));
    }

    [Fact]
    public void WildcardSearchKeepsOneStarInsideAFolderAndLetsTwoCrossFolders()
    {
        using var folder = new TempFolder();
        folder.WriteText("a/x/p.png", "p");
        folder.WriteText("a/x/q.txt", "q");
        folder.WriteText("a/y/r.PNG", "r");
        folder.WriteText("a/y/deep/s.png", "s");
        var a = IOUtils.Normalize(folder.PathOf("a"));

        // One star stays within a folder, so deep/s.png is not found. The flag turns on case
        // sensitivity: with false r.PNG matches, with true it drops out.
        Assert.Equal([a + "/x/p.png", a + "/y/r.PNG"], IOUtils.GetTargetedFilesRegex(a + "/*/*.png", false));
        Assert.Equal([a + "/x/p.png"], IOUtils.GetTargetedFilesRegex(a + "/*/*.png", true));
        Assert.Equal([a + "/x/p.png", a + "/y/deep/s.png"], IOUtils.GetTargetedFilesRegex(a + "/**.png", true));
        Assert.Equal([a + "/x/q.txt"], IOUtils.GetTargetedFilesRegex(a + "/x/q.txt", false));
        Assert.Empty(IOUtils.GetTargetedFilesRegex(string.Empty, false));
    }

    /// <summary>
    /// The dot in "a.b" must not match any character, or "axb" would pass. The result is the
    /// matching part of the path, not the whole of it, and only the double star reaches across
    /// "y/".
    /// </summary>
    [Theory]
    [InlineData("dir/a.b/c", "a.b", "a.b")]
    [InlineData("axb", "a.b", null)]
    [InlineData("root/x/y/file.png", "x/**.png", "x/y/file.png")]
    [InlineData("root/x/y/file.png", "x/*.png", null)]
    public void MatchPaternInPathTakesDotsLiterally(string source, string pattern, string? expected) =>
        Assert.Equal(expected, IOUtils.MatchPaternInPath(source, pattern));

    [Fact]
    public void WaitingForALockedFileTimesOutOnTheInjectedClock()
    {
        using var folder = new TempFolder();
        var path = folder.WriteText("held.txt", "x");
        long now = 0;
        // Each reading moves the time on by 1000, so a limit of 5000 is passed after a few
        // readings instead of five real seconds.
        IOUtils.waitClock = () => now += 1000;
        try
        {
            // FileShare.None holds the file exclusively, so the helper's own attempt to open it
            // fails.
            using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            {
                Assert.True(IOUtils.IsFileLocked(new FileInfo(path)));
                var error = Assert.Throws<TimeoutException>(() => IOUtils.WaitFileUpdate(path, true, 5000));
                Assert.Equal("File locked: " + Path.GetFullPath(path), error.Message);
            }

            IOUtils.WaitFileUpdate(path, true, 5000);
            // With false, an existing and unlocked file runs into the timeout, where the same call
            // with true returned at once.
            Assert.Throws<TimeoutException>(() => IOUtils.WaitFileUpdate(path, false, 5000));
            Assert.Throws<TimeoutException>(() => IOUtils.WaitDirectoryUpdate(new DirectoryInfo(folder.Root), false));
        }
        finally
        {
            // The clock is static and would otherwise keep jumping for later users.
            IOUtils.ResetWaitClock();
        }
    }

    [Fact]
    public void Sha1OfAFileIsUpperCaseHex()
    {
        using var folder = new TempFolder();

        // The expected text is the standard SHA-1 test value for "abc".
        Assert.Equal("A9993E364706816ABA3E25717850C26C9CD0D89D", IOUtils.GetFileSHA1(folder.WriteText("abc.txt", "abc")));
    }

    /// <summary>
    /// Lines are split at LF and a lone CR is removed, so "b\rc" becomes "bc". The result ends with
    /// exactly one line break, added when missing and not doubled when present.
    /// </summary>
    [Theory]
    [InlineData("a\r\nb\rc", "a\r\nbc\r\n")]
    [InlineData("", "\r\n")]
    [InlineData("a\nb\r\n", "a\r\nb\r\n")]
    public void ForceLineEndingWritesCrLfEverywhere(string text, string expected)
    {
        using var folder = new TempFolder();
        var path = folder.WriteText("lines.txt", text);

        IOUtils.ForceLineEnding(path);

        Assert.Equal(expected, File.ReadAllText(path));
    }

    [Fact]
    public void WriteFileReplacesTheFileWholeOrNotAtAll()
    {
        using var folder = new TempFolder();
        var path = folder.WriteText("save.json", "good");

        // The text goes to a neighbouring ".tmp" file first and then takes the target's place, so
        // a failed write leaves the old content whole.
        IOUtils.WriteFile(path, "better");
        Assert.Equal("better", File.ReadAllText(path));

        // A temporary file that cannot be created stands for a write that dies half-way.
        Directory.CreateDirectory(path + ".tmp");
        Assert.ThrowsAny<Exception>(() => IOUtils.WriteFile(path, "lost"));
        Assert.Equal("better", File.ReadAllText(path));
    }

    [Fact]
    public void DeleteDirectoryRemovesTheTreeAndNeverFollowsALinkedFolder()
    {
        using var folder = new TempFolder();
        var outside = folder.WriteText("outside/keep.txt", "k");
        var tree = folder.PathOf("tree");
        folder.WriteText("tree/a/b/file.txt", "f");
        // On Windows a read-only file cannot be deleted until the attribute is cleared.
        File.SetAttributes(folder.WriteText("tree/readonly.txt", "r"), FileAttributes.ReadOnly);
        // The link leads out of the tree. Deleting must remove the link itself, or keep.txt in the
        // linked folder would go with it. Windows may need extra rights to create one.
        Directory.CreateSymbolicLink(Path.Combine(tree, "link"), Path.GetDirectoryName(outside)!);

        Assert.True(IOUtils.ContainsSymlink(tree));
        IOUtils.EmptyDirectory(tree);
        Assert.True(Directory.Exists(tree));
        Assert.True(IOUtils.IsDirectoryEmpty(tree));

        IOUtils.DeleteDirectory(tree, false);
        Assert.False(Directory.Exists(tree));
        Assert.True(File.Exists(outside));
    }

    [Fact]
    public void MoveCarriesEveryFileOfAFolderTree()
    {
        using var folder = new TempFolder();
        folder.WriteText("from/a.txt", "a");
        folder.WriteText("from/sub/b.txt", "b");

        IOUtils.Move(folder.PathOf("from"), folder.PathOf("to"));

        Assert.False(Directory.Exists(folder.PathOf("from")));
        // Paths come back relative to the folder, with the files of subfolders before its own.
        Assert.Equal([Path.Combine("sub", "b.txt"), "a.txt"], IOUtils.GetFiles(folder.PathOf("to"), true));
    }

    [Fact]
    public void RenameReplacesAndCopyOntoItselfKeepsTheFile()
    {
        using var folder = new TempFolder();
        var from = folder.WriteText("from.txt", "new");
        var to = folder.WriteText("to.txt", "old");

        IOUtils.Rename(from, to);
        Assert.Equal("new", File.ReadAllText(to));
        Assert.False(File.Exists(from));

        // Copying a file onto itself must do nothing; deleting the target first would destroy the
        // source.
        IOUtils.Copy(to, to, true);
        Assert.Equal("new", File.ReadAllText(to));

        // The missing "copies" folder is created on the way.
        IOUtils.Copy(to, folder.PathOf("copies/c.txt"), true);
        Assert.Equal("new", File.ReadAllText(folder.PathOf("copies/c.txt")));
    }

    [Fact]
    public void ContainsSymlinkOfNothingIsAnError()
    {
        using var folder = new TempFolder();

        // A path that does not exist is an error for the folder check but a plain false for the
        // file check.
        Assert.Throws<FileNotFoundException>(() => IOUtils.ContainsSymlink(folder.PathOf("none")));
        Assert.False(IOUtils.FileIsSymlink(folder.PathOf("none")));
    }
}
