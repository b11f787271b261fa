/*
 * Drives a patch run as a chain of download callbacks around a single current operation.
 * BeginUpdate asks for versions, OnVersionFetched fills the queue, and ProcessPendingPackage takes
 * one operation from it. That operation passes through manifest, trust check, optional signature
 * and files, each step starting the next from its callback. Whether it succeeds, fails, is refused
 * or needs no update, it ends in EndUpdate, which reports it and takes the next one. A branch that
 * returns without starting a download or reaching EndUpdate would leave IsPatching set and the
 * queue standing still.
 */
using System.Globalization;
using System.Text;
using Framework.Download;
using Helm;
using Newtonsoft.Json;

namespace Framework.AssetManagement.Patch;

/// <summary>
/// A patch run: the newest version of every indexed package is fetched, one operation per package is queued, and
/// the operations run one at a time (versioned manifest, signature, files, index, install callbacks, tracking).
/// Nothing is retried within a run; the next cycle tries again. A package is refused whole when a manifest path
/// leaves the content folder, or when it is not verified and one of its files can carry scripts.
/// </summary>
public sealed partial class PatchManager
{
    private void BeginUpdate()
    {
        IsPatching = true;
        _restartRequired = false;
        searching?.Invoke();
        var packages = new List<PackageInfo>();
        // The casts and the fallback let a missing index, a missing table and null entries all
        // count as nothing to update.
        foreach (var package in (IEnumerable<PackageInfo?>?)_assetsIndexTable?.Packages?.Values ?? [])
        {
            if (package is not null)
            {
                packages.Add(package);
            }
        }

        if (VersionProvider is { } provider)
        {
            provider.GetVersionNumber(packages, OnVersionFetched);
        }
        else
        {
            // An empty map still goes through the normal path, so that EndUpdate closes the run
            // and clears IsPatching.
            OnVersionFetched([]);
        }
    }

    private void OnVersionFetched(Dictionary<string, int> versions)
    {
        foreach (var (name, version) in versions)
        {
            // The provider's answer is matched against the index again, as the operation needs the
            // PackageInfo and the map carries only names.
            var package = _assetsIndexTable?.Packages?.GetValueOrDefault(name);
            if (package is null)
            {
                Log.ErrorCategory(LogId, "Package {0} has not been indexed", name);
            }
            else if (version == VERSION_REMOVE_LOCAL)
            {
                // This version is an instruction rather than a number to compare: the package is
                // erased at once and never queued.
                ErasePackageImpl(name, true);
            }
            else
            {
                _pendingPackageDownload.Enqueue(new PatchOperation(package) { NewVersion = version });
            }
        }

        ProcessPendingPackage();
    }

    private void ProcessPendingPackage()
    {
        if (!_pendingPackageDownload.TryDequeue(out var operation))
        {
            // With no current operation and an empty queue, EndUpdate goes straight to closing the
            // run.
            EndUpdate(false);
            return;
        }

        _currentOperation = operation;
        // Content shipped with the application counts as well as what was downloaded. With 5
        // shipped and 6 installed, version 6 is skipped and 7 is fetched; -1 stands for not
        // shipped, so it blocks nothing.
        var shipped = _includedPackagesVersions.TryGetValue(operation.Id!, out var included) ? included : -1;
        if (operation.NewVersion >= 1 && operation.NewVersion > shipped && operation.NewVersion > operation.CurrentVersion)
        {
            SendToTracker("PatchingStarted", operation);
            DownloadLatestManifest(operation);
        }
        else
        {
            // Set before EndUpdate, which reads it to leave this operation out of the tracking.
            operation.StatusDetail = PatchOperationDetail.NoUpdateRequired;
            EndUpdate(false);
        }
    }

    private void DownloadLatestManifest(PatchOperation operation)
    {
        var url = VersionedManifestUrl(operation.Package.ManifestUrl, operation.NewVersion);
        operation.Result = DownloadManager.Download(url, null, new DownloadParameters { onFinished = OnManifestReceived });
    }

    /// <summary>"…/manifest.patch" with "_" and the version before its extension: "…/manifest_7.patch".</summary>
    internal static string VersionedManifestUrl(string? manifestUrl, int version)
    {
        if (string.IsNullOrEmpty(manifestUrl))
        {
            return string.Empty;
        }

        var pieces = manifestUrl.Split('.');
        // The piece before the last dot gets the suffix, so the URL must contain a dot; without
        // one there is no second-last piece and the index throws.
        pieces[^2] += "_" + version.ToString(CultureInfo.InvariantCulture);
        return string.Join('.', pieces);
    }

    private void OnManifestReceived(DownloadResult result)
    {
        if (_currentOperation is not { } operation)
        {
            EndUpdate(false);
            return;
        }

        operation.Result = result;
        var bytes = result.FileResults.Count > 0 ? result.FileResults[0].Content : null;
        var text = bytes is { Length: > 0 } ? Encoding.UTF8.GetString(bytes) : string.Empty;
        if (text.Length > 0)
        {
            try
            {
                // A parse failure is logged and leaves Manifest null, which the code below reports
                // as a download error, not as a version mismatch.
                operation.Manifest = JsonConvert.DeserializeObject<PatchManifest>(text);
            }
            catch (JsonException e)
            {
                Log.ExceptionCategory(LogId, e, "Could not convert text from JSON to Manifest:\n{0}", text);
            }

            // The content must name the version that was asked for: a reply with 6 to a request
            // for 7 is not installed. A manifest without a Version member keeps the default 1 and
            // so matches only a request for 1.
            if (operation.Manifest is { } manifest && manifest.Version == operation.NewVersion)
            {
                // The received bytes are kept because the signature is checked against them;
                // serializing the parsed manifest again need not give the same bytes.
                operation.ManifestBytes = bytes;
                CheckTrust(operation, manifest);
                return;
            }

            // Nothing was installed: the operation failed, whatever the download says.
            operation.Status = PatchOperationStatus.Failed;
            operation.StatusDetail = operation.Manifest is null ? PatchOperationDetail.DownloadError : PatchOperationDetail.ManifestVersionMismatch;
            EndUpdate(false);
            return;
        }

        // Reached only when no text arrived. A canceled download is not an error, so it is neither
        // marked nor printed as one.
        if (!result.Canceled)
        {
            operation.StatusDetail = PatchOperationDetail.DownloadError;
            var lines = new List<string>();
            foreach (var file in result.FileResults)
            {
                lines.Add(string.Format(CultureInfo.InvariantCulture, "{0}: {1}", file.Url, file.Error ?? (file.Content is null ? string.Empty : Encoding.UTF8.GetString(file.Content))));
            }

            PrintError(string.Format(CultureInfo.InvariantCulture, "Error while retrieving manifest for package {0}:\n{1}", operation.Id, string.Join("\n", lines)), true);
        }

        EndUpdate(false);
    }

    // Paths first, then the signature: a package that fails either downloads nothing.
    private void CheckTrust(PatchOperation operation, PatchManifest manifest)
    {
        foreach (var (id, path) in manifest.Assets)
        {
            // Both forms are tested because both are used: the path goes into the index, and the
            // file name derived from it is joined to ContentPath for writing and deleting.
            if (!PatchPaths.IsSafeManifestPath(path) || !PatchPaths.IsSafeManifestPath(PatchSignature.FileOf(path)))
            {
                Refuse(operation, "its manifest entry " + id + " leaves the content folder");
                return;
            }
        }

        if (VerificationKey is not null)
        {
            // The signature lies beside the versioned manifest, under the same URL with the
            // signature's extension added at the end.
            var url = VersionedManifestUrl(operation.Package.ManifestUrl, operation.NewVersion) + PatchSignature.Extension;
            operation.Result = DownloadManager.Download(url, null, new DownloadParameters { onFinished = OnSignatureReceived });
        }
        else if (PatchSignature.CarriesScripts(manifest))
        {
            Refuse(operation, "it carries scripts and no key to verify it is set");
        }
        else
        {
            DownloadPatchAssets(operation);
        }
    }

    private void OnSignatureReceived(DownloadResult result)
    {
        if (_currentOperation is not { } operation)
        {
            EndUpdate(false);
            return;
        }

        operation.Result = result;
        if (!result.Success)
        {
            Refuse(operation, "its signature could not be downloaded");
            return;
        }

        var signature = result.FileResults.Count > 0 ? result.FileResults[0].Content : null;
        // Null digests have to stop the operation here, because FilesVerified takes null to mean
        // that there is nothing to check and accepts the files.
        operation.FileDigests = PatchSignature.Verify(VerificationKey!, operation.ManifestBytes!, signature, out var reason);
        if (operation.FileDigests is null)
        {
            Refuse(operation, reason);
            return;
        }

        DownloadPatchAssets(operation);
    }

    private void Refuse(PatchOperation operation, string reason)
    {
        var text = "Package " + operation.Id + " version " + operation.NewVersion.ToString(CultureInfo.InvariantCulture) + " is refused: " + reason;
        // Recorded on the operation before EndUpdate, which reads the status for tracking and for
        // downloadFinished.
        operation.Refuse(text);
        PrintError(text, true);
        EndUpdate(false);
    }

    private void DownloadPatchAssets(PatchOperation operation)
    {
        var manifest = operation.Manifest!;
        var requests = _requestListPool.Get()!;
        var outputs = _hashSetPool.Get()!;
        try
        {
            var install = new PatchInstallInfo(manifest, operation.Id!);
            foreach (var (id, path) in manifest.Assets)
            {
                // Every asset is recorded, including those whose file is already on disk, so the
                // install callbacks see the whole package and not just what was fetched.
                install.AddAssets(id, PatchFolder + "/" + path);
                var file = PatchSignature.FileOf(path);
                var output = Path.Join(ContentPath, file);
                // Several assets can share one file; outputs keeps it from being requested twice.
                // Files already on disk are not requested either, which lets a later run fetch
                // only what is missing.
                if (outputs.Contains(output) || !IsDownloadRequired(output))
                {
                    continue;
                }

                requests.Add(new FileRequest(FileUrl(operation.Package, file), output));
                outputs.Add(output);
            }

            if (requests.Count == 0)
            {
                // Everything is already on disk, but the digests still have to match before the
                // index may point to these files.
                if (FilesVerified(operation))
                {
                    UpdateIndex(manifest, operation.Package);
                }

                EndUpdate(false);
                return;
            }

            // The lambda carries install to the final step; the operation itself is found again
            // through _currentOperation.
            var result = DownloadManager.Download(requests, new DownloadParameters { onFinished = downloaded => OnFilesReceived(downloaded, install) });
            operation.Result = result;
            result.FileDownloadFinished += OnAssetDownloaded;
            downloadStarted?.Invoke(new PackageInstall { Name = operation.Id, Success = false, Version = 0, Result = result });
        }
        finally
        {
            // Runs on the early return and on exceptions too, so the pooled collections go back on
            // every path.
            _requestListPool.Dispose(requests);
            _hashSetPool.Dispose(outputs);
        }
    }

    private void OnAssetDownloaded(DownloadFileResult file)
    {
        // The counts come from the current operation's result, which is why DownloadPatchAssets
        // stores it there before subscribing this handler.
        if (_currentOperation?.Result is { } result)
        {
            assetDownloaded?.Invoke(file.Url, result.FileDownloaded, result.Requests.Count);
        }
    }

    private void OnFilesReceived(DownloadResult result, PatchInstallInfo install)
    {
        var operation = _currentOperation;
        if (operation is not null)
        {
            operation.Result = result;
        }

        if (result.FileResults.Count != 1)
        {
            Log.ErrorCategory(LogId, "Unhandled results count: {0} received, 1 expected", result.FileResults.Count);
        }

        if (result.FileResults.Count > 0)
        {
            // Both sides get forward slashes so that the prefix matches: with the root "/u", an
            // output of "/u/p/x.bin" becomes "p/x.bin".
            var userRoot = Application.persistentDataPath.Replace('\\', '/').TrimEnd('/') + "/";
            install.InstallPath = (result.FileResults[0].Output ?? string.Empty).Replace('\\', '/').Replace(userRoot, string.Empty, StringComparison.Ordinal);
        }

        // Digests are checked only after a complete download, so a broken one does not get the
        // package refused for files that never arrived. The index is updated before the install
        // callbacks, so they find the new paths in it.
        if (operation is not null && result.Success && FilesVerified(operation))
        {
            _assetsIndexTable!.UpdateIndex(operation.Id!, install.InstallPath, null);
            UpdateIndex(operation.Manifest!, operation.Package);
            OnPackageInstalled(install);
        }

        EndUpdate(false);
    }

    // A verified package's files must all have their signed digests; a file that does not is deleted, so the next
    // run fetches it again, and the package is refused.
    private bool FilesVerified(PatchOperation operation)
    {
        if (operation.FileDigests is not { } digests)
        {
            return true;
        }

        var verified = true;
        // Covers the manifest's whole file list, also files that were on disk before this run. It
        // does not stop at the first mismatch, so one pass deletes all the bad files.
        foreach (var path in operation.Manifest!.Assets.Values)
        {
            var file = PatchSignature.FileOf(path);
            var output = Path.Join(ContentPath, file);
            if (!PatchSignature.Matches(output, digests.GetValueOrDefault(file)))
            {
                verified = false;
                DeleteQuietly(output, false);
            }
        }

        if (!verified)
        {
            var text = "Package " + operation.Id + " is refused: a file does not match its signed digest";
            operation.Refuse(text);
            PrintError(text, true);
        }

        return verified;
    }

    private void UpdateIndex(PatchManifest manifest, PackageInfo package)
    {
        var index = _assetsIndexTable!;
        foreach (var (id, path) in manifest.Assets)
        {
            // Base content only fills gaps: an id already in the index keeps its entry, so a base
            // package does not displace what another package supplied.
            if (package.IsBaseContent && index.Assets?.ContainsKey(id) == true)
            {
                continue;
            }

            index.UpdateIndex(id, PatchFolder + "/" + path, package.Name);
        }

        package.Version = manifest.Version;
        // Saved last, so that the new paths and the new version are stored together; a later run
        // compares against that version.
        SaveIndex();
    }

    private void EndUpdate(bool cancel)
    {
        if (_currentOperation is { } operation)
        {
            // Has to come first, as the event name and the Success flag below are both taken from
            // the status.
            operation.UpdateStatus();
            if (operation.StatusDetail != PatchOperationDetail.NoUpdateRequired)
            {
                SendToTracker(EventOf(operation.Status), operation);
            }

            // Cleared before the event is raised and before the next operation starts, so an ended
            // operation is not reported again.
            _currentOperation = null;
            downloadFinished?.Invoke(new PackageInstall { Name = operation.Id, Success = operation.Status == PatchOperationStatus.Success, Version = operation.NewVersion, Result = operation.Result });
        }

        // Ends this call by starting the next package; IsPatching stays true in between. With
        // cancel set, the remaining queue is thrown away instead.
        if (_pendingPackageDownload.Count > 0 && !cancel)
        {
            ProcessPendingPackage();
            return;
        }

        _pendingPackageDownload.Clear();
        IsPatching = false;
        _currentTransaction = string.Empty;
        if (groupLogs && logs.Count > 0)
        {
            Log.TraceCategory(LogId, "Update finished, full process:\n" + string.Join("\n", logs));
            logs.Clear();
        }
    }

    private void SendToTracker(string eventName, PatchOperation operation)
    {
        // Tracking must not stop a patch run, so a failure here becomes a warning. The parameter
        // map is shared by all events and is cleared even after an exception, or the next event
        // would carry old values.
        try
        {
            operation.FillMap(_logParameters);
            FrameworkServices.Player.LogEvent(eventName, _logParameters);
        }
        catch (Exception e)
        {
            Log.WarningCategory(LogId, "Could not send {0}: {1}", eventName, e.Message);
        }
        finally
        {
            _logParameters.Clear();
        }
    }

    /// <summary>
    /// Any status other than Success and Cancel is reported as a failure.
    /// </summary>
    private static string EventOf(PatchOperationStatus status) => status switch
    {
        PatchOperationStatus.Success => "PatchingFinished",
        PatchOperationStatus.Cancel => "PatchingCancel",
        _ => "PatchingFailed",
    };

    private string MessageOf(string text, bool showTransaction) =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1}", text, showTransaction && _currentTransaction.Length > 0 ? "(Transaction id : " + _currentTransaction + ")" : string.Empty);

    /// <summary>
    /// Resolved by the rules for relative URLs, so the folder has to end in a slash: "a/b/" with
    /// "f.bin" gives "a/b/f.bin", while "a/b" gives "a/f.bin". Without a folder the result is
    /// empty.
    /// </summary>
    private static string FileUrl(PackageInfo package, string file) =>
        package.BucketUrl is { } folder && Uri.TryCreate(new Uri(folder), file, out var url) ? url.ToString() : string.Empty;

    /// <summary>
    /// Only existence counts, not content; that is why FilesVerified deletes a mismatching file to
    /// have it fetched again.
    /// </summary>
    private static bool IsDownloadRequired(string path) => !File.Exists(path);
}
