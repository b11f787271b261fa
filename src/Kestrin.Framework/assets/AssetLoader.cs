/*
 * Fills in the Data of an AssetLoadInfo, or of its children, and leaves caching and reference
 * counts to AssetManager, which runs Load inside its synchronous batch and LoadAsync frame by
 * frame. Both paths first look for a bundle already in memory, then branch on the origin of the
 * main asset's path, and handle bundle children last. Two tables keyed by extension steer them:
 * one gives the type to request from resources or a bundle, the other the processor that turns raw
 * file data into an asset. AddExtension writes to both.
 */
using Framework.AssetManagement.Processors;
using Helm;

namespace Framework.AssetManagement;

/// <summary>
/// Turns one batch entry into data: read from where its path says, processed by the processor of its extension
/// (files only), and for a bundle entry its requested children loaded out of the bundle, which is then unloaded one
/// second later keeping those objects. Synchronous (<see cref="Load"/>) or over frames (<see cref="LoadAsync"/>).
/// </summary>
public sealed class AssetLoader
{
    public const float contentBundleDelayedDataUnloadDelayInSeconds = 1f;

    private static readonly WaitForEndOfFrame endOfFrame = new();

    private readonly bool useDelayedContentBundleDataUnload = true;
    /// <summary>
    /// Keys include the leading dot and compare ordinally, so ".PNG" does not match ".png".
    /// </summary>
    private readonly Dictionary<string, Type> _typeByExtensionMap = new(StringComparer.Ordinal);
    /// <summary>
    /// Sources with these endings are opened by Load through an AssetFileReader instead of a
    /// blocking web request; LoadAsync does not consult the list.
    /// </summary>
    private readonly string[] _fileReaderExtension = [AssetLoadInfo.BundleExtension];
    private readonly DefaultProcessor _defaultProcessor = new();
    private readonly AssetProcessorManager _processorsManager;

    public AssetLoader(IAssetProcessor[] processors)
        : this(new AssetProcessorManager(processors))
    {
    }

    public AssetLoader(AssetProcessorManager manager)
    {
        _processorsManager = manager;
        _typeByExtensionMap[".blueprint"] = typeof(Blueprint);
        _typeByExtensionMap[".png"] = typeof(Texture2D);
        _typeByExtensionMap[".psd"] = typeof(Texture2D);
        _typeByExtensionMap[".jpg"] = typeof(Texture2D);
        _typeByExtensionMap[".mp3"] = typeof(AudioClip);
        _typeByExtensionMap[".ogg"] = typeof(AudioClip);
        _typeByExtensionMap[".txt"] = typeof(TextAsset);
        _typeByExtensionMap[".json"] = typeof(TextAsset);
        _typeByExtensionMap[".otf"] = typeof(Font);
        _typeByExtensionMap[".ttf"] = typeof(Font);
        _typeByExtensionMap[".asset"] = typeof(HelmObject);
    }

    /// <summary>Whether URLs are escaped with <see cref="PathHelper.EscapeURL"/> before a request.</summary>
    public bool EscapeUrl { get; set; }

    /// <summary>
    /// An extension already mapped gets the new type, because the indexer overwrites.
    /// </summary>
    public void AddExtension(string extensionName, Type deserializedType, IAssetProcessor processor)
    {
        _typeByExtensionMap[extensionName] = deserializedType;
        _processorsManager.AddProcessor(extensionName, processor);
    }

    /// <summary>
    /// Null for an unmapped extension, which callers treat differently: for a packaged resource
    /// Load warns and LoadAsync throws, while a bundle child raises an error that only LoadAsync
    /// catches.
    /// </summary>
    public Type? GetResourceType(string extension) => _typeByExtensionMap.GetValueOrDefault(extension);

    /// <summary>
    /// Exceptions go straight to the caller. An entry whose Data stays null is skipped by
    /// AssetManager when it fills the cache.
    /// </summary>
    public void Load(AssetLoadInfo assetInfo)
    {
        if (assetInfo.LoadBundleOnly && FindLoadedBundle(assetInfo.Id) is { } loaded)
        {
            assetInfo.Data = loaded;
            return;
        }

        var path = assetInfo.mainAsset!;
        switch (path.Origin)
        {
            case AssetOrigin.Resources:
                var type = GetResourceType(path.Extension);
                if (type is null)
                {
                    // Kinds that only files hold: no file was found for the id (some, such as the patch settings, are optional).
                    Log.Warning("The asset file '" + assetInfo.Id + "' is missing: it is in neither the streaming assets nor the per-user folder");
                    return;
                }

                assetInfo.Data = Resources.Load(ResourcePath(path), type);
                return;
            case AssetOrigin.StreamingAssets:
            case AssetOrigin.PersistentDataPath:
                // The cast to object gives the two unrelated source types a common one. With
                // processData off, the reader or request itself becomes the entry's Data.
                var source = ReadsWithFileReader(path.Source!) ? new AssetFileReader(PathHelper.CleanPath(path.Source!), path.Origin) : (object)SendBlocking(path.Source!);
                if (assetInfo.processData)
                {
                    ProcessData(source, assetInfo);
                }
                else
                {
                    assetInfo.Data = source;
                }

                break;
            // An entry of ContentBundle origin is not read on its own; bundle contents are reached
            // as children of the bundle's entry.
            default:
                return;
        }

        // Children can be read only if processing produced a ContentBundle; otherwise their Data
        // is left as it was.
        if (assetInfo.children.Count > 0 && assetInfo.Data is ContentBundle bundle)
        {
            for (var i = 0; i < assetInfo.children.Count; i++)
            {
                var child = assetInfo.children[i];
                var childType = GetResourceType(child.mainAsset!.Extension) ?? throw new InvalidOperationException("Could not get type for extension '" + child.mainAsset.Extension + "' in : '" + child.Id + "'");
                child.Data = bundle.LoadAsset(child.mainAsset.Source!, childType);
            }

            // The bundle is about to be unloaded, so the entry must not keep it. AssetManager
            // caches the children of such an entry, not the entry itself.
            assetInfo.Data = null;
            if (useDelayedContentBundleDataUnload)
            {
                // Load cannot wait, so the unload runs as a separate coroutine and the children
                // are usable as soon as this method returns.
                SystemUpdater.StartCoroutine(UnloadContentBundleObjectMemoryAsync(contentBundleDelayedDataUnloadDelayInSeconds, bundle));
            }
            else
            {
                bundle.Unload(false);
            }
        }
    }

    /// <summary>
    /// Being an iterator, it runs nothing until the first MoveNext, so its exceptions surface
    /// there; AssetManager wraps it in GuardedLoad, which logs them and ends this entry's load.
    /// </summary>
    public IEnumerator LoadAsync(AssetLoadInfo assetInfo)
    {
        if (assetInfo.LoadBundleOnly && FindLoadedBundle(assetInfo.Id) is { } loaded)
        {
            assetInfo.Data = loaded;
            yield break;
        }

        var path = assetInfo.mainAsset!;
        if (path.Origin == AssetOrigin.Resources)
        {
            var type = GetResourceType(path.Extension)
                ?? throw new FileNotFoundException("The asset file '" + assetInfo.Id + "' is missing: it is in neither the streaming assets nor the per-user folder");
            var request = Resources.LoadAsync(ResourcePath(path), type);
            yield return request;
            assetInfo.Data = request.asset;
        }
        else if (path.Origin is AssetOrigin.StreamingAssets or AssetOrigin.PersistentDataPath)
        {
            var request = WebRequest.Get(EscapeUrl ? PathHelper.EscapeURL(path.Source!) : path.Source!);
            yield return request.SendWebRequest();
            if (request.error is not null)
            {
                // Logging does not end the load: the processor, or Data when processData is off,
                // still receives the request with its error set.
                HelmLog.Log(LogType.Error, request.error);
            }

            if (assetInfo.processData)
            {
                ProcessData(request, assetInfo);
            }
            else
            {
                assetInfo.Data = request;
            }
        }

        if (assetInfo.children.Count == 0)
        {
            yield break;
        }

        var bundle = assetInfo.Data as ContentBundle;
        if (bundle is null)
        {
            yield return null;
        }

        for (var i = 0; i < assetInfo.children.Count; i++)
        {
            var child = assetInfo.children[i];
            // Declared outside the try because C# forbids yield return in a try block that has a
            // catch; the request is started inside and awaited after it.
            ContentBundleRequest? childRequest = null;
            try
            {
                var childType = GetResourceType(child.mainAsset!.Extension) ?? throw new InvalidOperationException("Could not get type for extension '" + child.mainAsset.Extension + "'");
                childRequest = bundle!.LoadAssetAsync(child.mainAsset.Source!, childType);
            }
            catch (Exception e)
            {
                Log.Error("Could not load assets " + child.mainAsset!.Source + "\n" + e.Message);
            }

            // A child that failed to start costs one frame and gets no data, and the loop goes on.
            // With a null bundle every child ends up here, each logged by the catch.
            if (childRequest is null)
            {
                yield return null;
                continue;
            }

            yield return childRequest;
            child.Data = childRequest.asset;
        }

        assetInfo.Data = null;
        if (bundle is null)
        {
            yield break;
        }

        if (useDelayedContentBundleDataUnload)
        {
            // Unlike in Load, the wait is part of this routine, so AssetManager caches the
            // children only after the delay has passed.
            yield return UnloadContentBundleObjectMemoryAsync(contentBundleDelayedDataUnloadDelayInSeconds, bundle);
        }
        else
        {
            bundle.Unload(false);
        }
    }

    public IEnumerator UnloadContentBundleObjectMemoryAsync(float delay, ContentBundle bundle)
    {
        yield return new WaitForSeconds(delay);
        // The bundle may have been unloaded or destroyed by other code during the wait.
        if (!HelmObject.IsNull(bundle))
        {
            bundle.Unload(false);
        }
    }

    /// <summary>
    /// Matches the bundle's name against the whole entry id, and the first match wins. Null sends
    /// the caller on to a normal load.
    /// </summary>
    private static ContentBundle? FindLoadedBundle(string id)
    {
        var bundles = ContentBundle.GetAllLoadedContentBundles();
        for (var i = 0; i < bundles.Count; i++)
        {
            if (string.Equals(bundles[i].name, id, StringComparison.Ordinal))
            {
                return bundles[i];
            }
        }

        return null;
    }

    // Every occurrence of the extension text goes, not only the last one: resources are named that way.
    private static string ResourcePath(AssetPath path) =>
        path.Extension.Length == 0 ? path.Source! : path.Source!.Replace(path.Extension, string.Empty, StringComparison.Ordinal);

    private bool ReadsWithFileReader(string source)
    {
        for (var i = 0; i < _fileReaderExtension.Length; i++)
        {
            if (source.EndsWith(_fileReaderExtension[i], StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private WebRequest SendBlocking(string url) => BlockingRequest.Get(EscapeUrl ? PathHelper.EscapeURL(url) : url);

    /// <summary>
    /// A processor must accept what either path hands it: for a bundle, Load passes an
    /// AssetFileReader and LoadAsync a WebRequest. Extensions without a processor fall back to the
    /// default one.
    /// </summary>
    private void ProcessData(object data, AssetLoadInfo assetInfo)
    {
        var processor = _processorsManager.GetProcessor(assetInfo.mainAsset!.Extension) ?? _defaultProcessor;
        assetInfo.Data = processor.Process(assetInfo.Id, data);
    }
}
