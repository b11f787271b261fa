/*
 * Drives a headless framework through an online login and then one of two cloud-save jobs, until
 * the job ends or the process is killed. Run prepares the static online settings, the scene
 * components and the two storages in that order, waits for the login, and hands the same objects
 * to Upload or Fetch. Coroutines advance as StepUntil steps frames, and the lines on standard
 * output tell the parent process how far the run got.
 */
using System.Collections;
using Framework;
using Framework.CloudSave;
using Framework.SaveManagement;
using Helm;
using Kestrin.Testing;
using LocalBackend.Testing;
using Online;

/// <summary>
/// The cloud copy of a small two-file save, run for the crash test to kill: logged in as the given identity on the
/// given local backend, "upload" saves a growing counter and uploads each save, "fetch" downloads the player's more
/// advanced save and applies it. Each step is printed once done, on a line of its own.
/// </summary>
internal static class CloudCrash
{
    /// <summary>
    /// Simulated seconds per frame. A frame is followed by a sleep of about a millisecond, so
    /// framework time can run far ahead of the wall clock that WallLimit measures.
    /// </summary>
    private const float FrameTime = 0.25f;
    private static readonly TimeSpan WallLimit = TimeSpan.FromSeconds(60);

    /// <summary>Arguments: mode, data folder, backend host, certificate thumbprint, profile id, account token.</summary>
    public static int Run(string[] args)
    {
        if (args.Length < 6)
        {
            Console.Error.WriteLine("usage: SaveCrashHelper upload|fetch <data folder> <backend host> <thumbprint> <profile id> <account token>");
            return 2;
        }

        var host = new FrameworkHost();
        foreach (var expected in new[] { "Exception reading: ", "Request Error" })
        {
            host.Log.Expect(expected);
        }

        // Set before the storages are opened below, so their files land in the folder the caller
        // chose.
        Application.dataDirectoryOverride = args[1];
        BaseStorage.IsCoreInitialized = static () => true;
        OnlineWorld.PointAt(args[2], "prod", args[3]);
        OnlineCore.OnlineEnabled = true;
        var online = new SceneObject("Online");
        online.AddComponent<OnlineCore>();
        online.AddComponent<CloudFunctionService>();
        var storage = online.AddComponent<SaveStorage>();
        var identity = online.AddComponent<IdentityService>();
        host.Step();

        var profiles = TestSaves.OpenWithOne<CrashProfile>(CrashProfile.StorageName, CrashProfile.FileName);
        var notes = TestSaves.OpenWithOne<CrashNote>(CrashNote.StorageName, CrashNote.FileName);
        // The counter is read at each call, so the uploaded progress follows the save: a counter
        // raised from 0 to 5 gives 5.
        CloudSaveService.metaDataProvider = () => new SaveMetadata { Progress = profiles.Data[0].counter };
        var player = new IdentityBundle(args[4], args[5]);
        identity.SetActiveIdentity(player, true);
        StepUntil(host, () => OnlineCore.LoggedIn);
        Console.WriteLine("logged in");
        // Program sends only the two modes here, so whatever is not upload is a fetch.
        return args[0] == "upload" ? Upload(host, profiles, notes) : Fetch(host, identity, storage, player);
    }

    private static int Upload(FrameworkHost host, FileStorage<CrashProfile> profiles, FileStorage<CrashNote> notes)
    {
        var upload = new CloudSaveUploadOnline { saveDataReader = CloudSaveService.ReadSaveData };
        CloudSaveService.uploadAdapter = upload;
        var profile = profiles.Data[0];
        for (var i = 1; i <= 1000; i++)
        {
            profile.counter++;
            // Letter and length change from pass to pass: pass 1 writes 2001 times 'b', pass 26
            // writes 2026 times 'a', and pass 500 is back at 2000 characters.
            profile.padding = new string((char)('a' + (i % 26)), 2000 + (i % 500));
            // Carries the profile's counter, so a note and a profile that come from different
            // saves can be told apart.
            notes.Data[0].text = "note " + profile.counter;
            profiles.Save(false);
            notes.Save(false);
            Console.WriteLine("saved " + profile.counter);
            upload.ForceUpload();
            StepUntil(host, () => !upload.UploadScheduled);
            Console.WriteLine("uploaded " + profile.counter);
        }

        return 0;
    }

    private static int Fetch(FrameworkHost host, IdentityService identity, SaveStorage storage, IdentityBundle player)
    {
        CloudSaveService.fetcherAdapter = new CloudSaveFetchOnline { userChoiceRoutine = Accept };
        CloudSaveService.linkedSaves = new LinkedIdentitySaves(identity, storage, ("device", player));
        // Printed before its step, as is "applying", so a kill after this line can fall inside the
        // step.
        Console.WriteLine("fetching");
        var fetching = SystemUpdater.StartCoroutine(CloudSaveService.StartFetch());
        StepUntil(host, () => fetching.isDone);
        var fetched = CloudSaveService.GetFetchedSaveData();
        Console.WriteLine("applying");
        // A refused save also ends with exit code 0, so only this line tells the two outcomes
        // apart.
        Console.WriteLine(CloudSaveService.ApplySaveData(fetched) ? "applied" : "refused");
        return 0;
    }

    private static IEnumerator Accept(SaveMetadata found)
    {
        yield return null;
        CloudSaveService.OnUserApplyChoice(true);
    }

    private static void StepUntil(FrameworkHost host, Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The condition is tested before the time limit, so one that already holds costs no frame
        // and wins over a timeout.
        while (!condition())
        {
            if (watch.Elapsed > WallLimit)
            {
                throw new TimeoutException("The cloud step did not end within " + WallLimit.TotalSeconds + " s");
            }

            host.Step(1, FrameTime);
            Thread.Sleep(1);
        }
    }
}
