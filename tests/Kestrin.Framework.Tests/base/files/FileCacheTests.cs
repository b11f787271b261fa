/*
 * Checks the file cache that keeps byte arrays under a "cache" folder inside the application's
 * data directory. The constructor points that directory at the host's temporary folder, so files
 * written by name can also be inspected on disk by path. Names are relative to the cache folder,
 * and the tests pin down how they are normalized and when they are refused.
 */
using Framework;
using Helm;

namespace Kestrin.Framework.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class FileCacheTests : IDisposable
{
    private readonly FrameworkHost host = new(withUpdater: false);

    public FileCacheTests() => Application.dataDirectoryOverride = host.Data.PathOf("data");

    public void Dispose() => host.Dispose();

    [Fact]
    public void AWrittenFileIsReadBackUnderItsNameWithoutTheLeadingSlash()
    {
        // The leading slash is dropped and a backslash counts as a slash, so all three spellings
        // here reach the same file.
        FileCache.Write("/img/x.png", [1, 2, 3]);

        Assert.True(FileCache.Contains("img/x.png"));
        Assert.Equal([1, 2, 3], FileCache.Read("img\\x.png"));
        Assert.True(File.Exists(host.Data.PathOf("data/cache/img/x.png")));
        Assert.Null(FileCache.Read("img/y.png"));
    }

    /// <summary>
    /// Names are judged after resolving "..", so "img/../../outside.bin" is refused despite
    /// starting inside. In the last row a slash remains after the leading one is dropped, which
    /// makes the path absolute.
    /// </summary>
    [Theory]
    [InlineData("..")]
    [InlineData("../outside.bin")]
    [InlineData("img/../../outside.bin")]
    [InlineData("\\..\\outside.bin")]
    [InlineData("//tmp/outside.bin")]
    public void NamesLeavingTheCacheFolderAreRefused(string name)
    {
        Directory.CreateDirectory(host.Data.PathOf("data"));
        // The file really exists one level above the cache, so a false or null answer comes from
        // the refusal and not from a missing file.
        File.WriteAllBytes(host.Data.PathOf("data/outside.bin"), [9]);

        Assert.False(FileCache.Contains(name));
        Assert.Null(FileCache.Read(name));
        Assert.Throws<ArgumentException>(() => FileCache.Write(name, [1]));
        Assert.Throws<ArgumentException>(() => FileCache.Delete(name));
        Assert.Throws<ArgumentException>(() => FileCache.GetSize(name));
        Assert.Equal([9], File.ReadAllBytes(host.Data.PathOf("data/outside.bin")));
    }

    [Fact]
    public void SizeAndDeleteTouchOnlyTheFilesDirectlyInTheFolder()
    {
        FileCache.Write("img/a.png", new byte[1048576]);
        FileCache.Write("top.bin", new byte[524288]);

        // Sizes are in units of 1048576 bytes, so 524288 bytes give 0.5. The larger file in "img"
        // is not counted from the top folder.
        Assert.Equal(0.5, FileCache.GetSize());
        Assert.Equal(1.0, FileCache.GetSize("img"));

        FileCache.Delete();
        Assert.False(FileCache.Contains("top.bin"));
        Assert.True(FileCache.Contains("img/a.png"));

        // A folder can be deleted by name once it is empty; while a.png is inside, the call
        // throws.
        Assert.ThrowsAny<IOException>(() => FileCache.Delete("img"));
        FileCache.Delete("img/a.png");
        FileCache.Delete("img");
        Assert.False(Directory.Exists(host.Data.PathOf("data/cache/img")));
    }
}
