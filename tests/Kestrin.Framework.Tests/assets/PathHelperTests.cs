/*
 * Checks how PathHelper reads asset ids and addresses: bundle ids, extensions, file addresses and
 * URL escapes. The second class then creates real files inside and outside the data folder, to
 * prove that a path leading out is neither found on disk nor loaded through the resources.
 */
using Framework.AssetManagement;

namespace Kestrin.Framework.Tests.assets;

public sealed class PathHelperTests
{
    /// <summary>
    /// Only the first "#" separates, so "a.helm3d#b.helm3d#c.txt" keeps "b.helm3d#c.txt" whole as
    /// the inner path. GetPathInfo must split the same way and take its extension from the inner
    /// part, not from the bundle.
    /// </summary>
    [Theory]
    [InlineData("pack.helm3d#Textures/ball.png", "pack.helm3d", "Textures/ball.png")]
    [InlineData("a.helm3d#b.helm3d#c.txt", "a.helm3d", "b.helm3d#c.txt")]
    public void A_bundle_id_splits_at_its_first_separator(string id, string bundle, string inner)
    {
        Assert.True(PathHelper.GetContentBundlePath(id, out var result));
        Assert.Equal((bundle, inner), result!.Value);

        var record = PathHelper.GetPathInfo(id);
        Assert.Equal((AssetOrigin.ContentBundle, bundle, inner), (record.Origin, record.BundleName, record.Source));
        Assert.Equal(PathHelper.GetExtension(inner), record.Extension);
    }

    [Fact]
    public void A_plain_id_is_no_bundle_form() => Assert.False(PathHelper.GetContentBundlePath("UI/Main.protovlw", out _));

    /// <summary>
    /// Escapes are single bytes: é becomes %E9, not the UTF-8 pair %C3%A9, and Ž becomes %8E
    /// although its code point is U+017D. Characters outside the table pass unchanged, including
    /// the space and Ø, which lies between the escaped Ö and Ù.
    /// </summary>
    [Theory]
    [InlineData("https://h/é t.png", "https://h/%E9 t.png")]
    [InlineData("ŽžŸ¡ªÀÖÙßàöùÿ", "%8E%9E%9F%A1%AA%C0%D6%D9%DF%E0%F6%F9%FF")]
    [InlineData("«¿×Ø÷ø", "«¿×Ø÷ø")]
    public void EscapeURL_uses_the_Windows_1252_codes_of_its_table(string url, string expected)
    {
        Assert.Equal(73, PathHelper.SpecialChar.Count);
        Assert.Equal(expected, PathHelper.EscapeURL(url));
    }

    /// <summary>
    /// The prefix removed has three slashes; the fourth belongs to the absolute path and must stay.
    /// </summary>
    [Theory]
    [InlineData("file:////tmp/a.txt", "/tmp/a.txt")]
    [InlineData("/tmp/a.txt", "/tmp/a.txt")]
    [InlineData("https://h/a", "https://h/a")]
    public void CleanPath_strips_one_file_protocol(string path, string expected) => Assert.Equal(expected, PathHelper.CleanPath(path));

    /// <summary>
    /// A dot in a folder name does not count, so "Data.v2/Game" has no extension.
    /// </summary>
    [Theory]
    [InlineData("Data/Game.protovld", ".protovld")]
    [InlineData("Data.v2/Game", "")]
    [InlineData("a.helm3d#b/c.png", ".png")]
    public void The_extension_is_taken_from_the_last_segment(string path, string expected) => Assert.Equal(expected, PathHelper.GetExtension(path));
}

/// <summary>An asset named by a path that would leave its folder is never looked up or read from the disk.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class AssetPathConfinementTests : IDisposable
{
    private readonly FrameworkHost host = new();
    private readonly TempFolder outside = new();

    public void Dispose()
    {
        outside.Dispose();
        host.Dispose();
    }

    // The asset's path ({out}: the outside folder seen from the data folder; {abs}: its absolute path), and where it is
    // found: the data folder for a name inside it, else the resources, which refuse it.
    [Theory]
    [InlineData("kept.txt", AssetOrigin.PersistentDataPath)]
    [InlineData("{out}/secret.txt", AssetOrigin.Resources)]
    [InlineData("sub/../../{rel}/secret.txt", AssetOrigin.Resources)]
    [InlineData("{abs}/secret.txt", AssetOrigin.Resources)]
    public void OnlyNamesInsideTheirFolderAreLookedUpOnTheDisk(string path, AssetOrigin origin)
    {
        host.Log.Expect("leaves the resources folder");
        host.Data.WriteText("kept.txt", "kept");
        // The file really exists, so a null result below means refusal and not a missing file.
        outside.WriteText("secret.txt", "secret");
        var name = Path.GetFileName(outside.Root);
        var asked = path.Replace("{out}", "../" + name, StringComparison.Ordinal).Replace("{rel}", name, StringComparison.Ordinal)
            .Replace("{abs}", outside.Root, StringComparison.Ordinal);

        Assert.Equal(origin, PathHelper.GetFullPathInfo(asked).Origin);
        if (origin == AssetOrigin.Resources)
        {
            Assert.Null(global::Helm.Resources.Load<global::Helm.TextAsset>(asked));
            // Expect above is registered for each row; this assert is what demands the message
            // where the path escapes.
            Assert.Contains(host.Log.Errors, line => line.Contains("leaves the resources folder", StringComparison.Ordinal));
        }
    }
}
