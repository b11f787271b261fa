/*
 * Tests the filters that tell other code about an installed patch, either by the extensions of its
 * files or by the arrival of named packages. Installed builds the install report, and
 * OnPatchInstalled runs it through the registered filters.
 */
using Framework.AssetManagement.Patch;

namespace Kestrin.Framework.Tests.assets;

public sealed class PatchInstallFilterTests
{
    private static PatchInstallInfo Installed(string name, int version, params string[] paths)
    {
        var info = new PatchInstallInfo(new PatchManifest { Version = version }, name);
        foreach (var path in paths)
        {
            info.AddAssets(path, "patch/" + path);
        }

        return info;
    }

    [Fact]
    public void Extension_filters_run_once_per_exact_extension_present()
    {
        var filter = new PatchInstallFilter();
        var calls = new List<string>();
        // One registration with two extensions is called once for each extension found: first with
        // the one .vld file, then with both .protovld files.
        filter.AddFilesInstallFilter([".vld", ".protovld"], (assets, name) => calls.Add(name + ":" + string.Join(",", assets.Select(a => a.Key))));
        filter.AddFilesInstallFilter([".vlw", ".protovlw"], (assets, name) => calls.Add("ui:" + assets.Count));

        // "UI/W.PROTOVLW" does not match ".protovlw", since extensions compare with case, so the
        // second filter stays silent.
        filter.OnPatchInstalled(Installed("p", 1, "Data/a.vld", "Data/b.protovld", "Data/c.protovld", "UI/W.PROTOVLW", "x.png"));

        Assert.Equal(["p:Data/a.vld", "p:Data/b.protovld,Data/c.protovld"], calls);
    }

    [Fact]
    public void A_package_filter_fires_once_every_listed_package_came_with_its_version()
    {
        var filter = new PatchInstallFilter();
        var fired = 0;
        var id = filter.AddPackageInstallFilter(["a", "b"], () => fired++, 3, null);

        filter.OnPatchInstalled(Installed("a", 3));
        // Version 2 does not satisfy the required 3. The arrival of "a" is remembered meanwhile,
        // so "b" at version 3 alone completes the set.
        filter.OnPatchInstalled(Installed("b", 2));
        Assert.Equal(0, fired);
        filter.OnPatchInstalled(Installed("b", 3));
        Assert.Equal(1, fired);

        Assert.Matches("^[0-9a-f]{8}-([0-9a-f]{4}-){3}[0-9a-f]{12}$", id);
        // The filter has fired and can still be removed, so firing does not unregister it; an
        // unknown id gives false.
        Assert.True(filter.RemovePackageFilter(id));
        Assert.False(filter.RemovePackageFilter("never"));
    }
}
