using Framework;
using Framework.AssetManagement;
using Framework.Data;
using Framework.Localization;
using Helm;
using Kestrin.Framework.Tests.assets;
using VelmData;

namespace Kestrin.Framework.Tests.localization;

/// <summary>
/// An asset world whose configuration binds the given strings files, with strings written per language folder,
/// and the device language chosen by the test.
/// </summary>
internal sealed class LocalizationWorld : IDisposable
{
    private readonly AssetWorld assets = new();

    public LocalizationWorld(params string[] files)
    {
        SystemInfo.deviceLanguage = DeviceLanguage.English;
        SystemCore.config = new SystemConfiguration
        {
            VldBindings = [new VldBinding { StorageClass = LocalizationProviderOptimized.BindingClass, Files = files.Length > 0 ? [.. files] : ["Localization/strings.vld"] }],
        };
    }

    public HostLog Logs => assets.Log;

    public AssetManager Assets => assets.Manager;

    public static LocalizationManager Manager => LocalizationManager.Instance;

    public void Step(int frames = 1) => assets.Host.Step(frames);

    /// <summary>Writes the strings file of one language folder, e.g. ("EN", "strings", ("Common.Ready", "Ready!")).</summary>
    public void Strings(string languageId, string name, params (string Key, string Text)[] values)
    {
        var record = new LocalizedStringDataOptimized { ID = name, Values = values.ToDictionary(v => v.Key, v => (string?)v.Text) };
        using var stream = new MemoryStream();
        new ProtobufSerializer().Serialize(stream, new List<LocalizedStringDataOptimized> { record });
        assets.Write(AssetOrigin.StreamingAssets, "Localization/" + languageId + "/" + name + ".protovld", stream.ToArray());
    }

    public void DeleteStrings() => Directory.Delete(Path.Combine(Application.streamingAssetsPath, "Localization"), true);

    public void Dispose()
    {
        SystemInfo.Reset();
        assets.Dispose();
    }
}
