using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Framework;
using Framework.CloudSave;
using Helm;
using Online;
using Online.Journal;

namespace TryOnline;

/// <summary>
/// A few of the online layer's operations, one after another, against a local backend, each printed on a line of
/// its own with its result: "{operation}: ok ({detail})" or "{operation}: failed ({status})". The framework runs
/// headless on the real clock with the online object (the hub and the services used here); the player is a new
/// anonymous identity of the backend, never the game's account, and nothing is written outside a data folder of
/// its own.
/// </summary>
public sealed class OnlineTour(TextWriter output)
{
    public const string ApplicationId = "kestrin-tryout";
    public const string Board = "tryout";

    private static readonly TimeSpan OperationLimit = TimeSpan.FromSeconds(30);

    private HelmPlayer? player;
    private CloudFunctionService? runner;
    private int failures;

    /// <summary>Runs the operations against <paramref name="backend"/>; true when every one succeeded.</summary>
    public bool Run(BackendAddress backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        PointAt(backend);
        player = new HelmPlayer(new NullBackend(drawsFrames: false), new SystemClock());
        player.Open(1, 1, "TryOnline");
        SystemUpdater.Initialize();
        var online = new SceneObject("Online");
        online.AddComponent<OnlineCore>();
        runner = online.AddComponent<CloudFunctionService>();
        var identity = online.AddComponent<IdentityService>();
        var clock = online.AddComponent<ServerTimeFetcher>();
        var blobs = online.AddComponent<BlobStorage>();
        var boards = online.AddComponent<LeaderboardService>();
        var mail = online.AddComponent<MailService>();
        var saves = online.AddComponent<SaveStorage>();
        player.Step();

        var login = new OperationResult<IdentityBundle>();
        // The log-in runs on after the identity is made; it is over once the hub holds a token.
        Report("register and log in", login, RunToEnd(identity.GenerateIdentity(true, login)) && StepUntil(() => OnlineCore.LoggedIn), () => "profile " + login.Data!.ProfileId);
        if (!OnlineCore.LoggedIn)
        {
            return false;
        }

        var me = OnlineCore.Instance!.ProfileId!;
        var time = new OperationResult<ServerTimeInfo>();
        Report("server time", time, RunToEnd(clock.SyncClock(time)), () => time.Data?.ServerTime?.ToString("O", CultureInfo.InvariantCulture) ?? "none");

        var name = me + "/tryout.txt";
        var written = new OperationResult<Blob>();
        Report("write a blob", written, RunToEnd(blobs.PutPlayerBlob(new Blob { Name = name, Content = Encoding.UTF8.GetBytes("hello from TryOnline"), ContentType = "text/plain" }, written)), () => name);
        var read = new OperationResult<Blob>();
        Report("read the blob", read, RunToEnd(blobs.GetBlob(name, read)), () => "\"" + Encoding.UTF8.GetString(read.Data?.Content ?? []) + "\"");

        var score = new OperationResult<ScoreUpdate>();
        Report("post a leaderboard score", score, RunToEnd(boards.PostScore(new ScoreUpdate { LeaderboardName = Board, Score = 1234 }, score)), () => "1234 on " + Board);
        var rank = new OperationResult<LeaderboardScorePack>();
        Report("the score's rank", rank, RunToEnd(boards.GetPlayers(Board, [me], rank)), () => rank.Data?.Scores is [var mine, ..] ? "rank " + mine.Rank + " with " + mine.Score : "not on the board");

        var sent = new OperationResult<DummyObject>();
        Report("send a mail", sent, RunToEnd(mail.SendPlayerMail(me, "note", Encoding.UTF8.GetBytes("hello"), sent)), () => "to " + me);
        var popped = new OperationResult<MailPack>();
        Report("pop the mail", popped, RunToEnd(mail.DoPopUnread(popped)), () => (popped.Data?.Mails?.Count ?? 0) + " mail(s): " + string.Join(", ", popped.Data?.Mails?.Select(m => m.Kind + " \"" + Encoding.UTF8.GetString(m.Payload ?? []) + "\"") ?? []));

        var pack = new SavePack { Metadata = new SaveMetadata { Progress = 7, ProfileLevel = 2 }, Content = new SaveContent { Files = new() { ["UserData.dat"] = [1, 2, 3] } } };
        var pushed = new OperationResult<SavePack>();
        Report("write a cloud save", pushed, RunToEnd(saves.PushSave(pack, pushed)), () => pack.Metadata.ToString());
        var metadata = new OperationResult<ServiceResponse<SaveMetadata>>();
        Report("fetch the cloud save's progress", metadata, RunToEnd(saves.FetchMetadata(metadata, null)), () => metadata.Data?.Data?.ToString() ?? "none");
        var content = new OperationResult<ServiceResponse<SaveContent>>();
        Report("fetch the cloud save's files", content, RunToEnd(saves.FetchSave(content, null)), () => string.Join(", ", content.Data?.Data?.Files?.Select(f => f.Key + " (" + f.Value.Length + " bytes)") ?? []));
        return failures == 0;
    }

    // The settings that point the online layer at the backend and trust its certificate alone; in memory only, so
    // the game's own configuration keeps online off.
    private static void PointAt(BackendAddress backend)
    {
        OnlineCore.OnlineEnabled = true;
        OnlineCore.ApplicationId = ApplicationId;
        OnlineCore.Protocol = "https";
        OnlineCore.Env = "prod";
        OnlineCore.MetaApiHost = backend.Host;
        OnlineCore.FunctionsHost = backend.Host;
        OnlineCore.FunctionsHostProxy = backend.Host;
        OnlineCore.FunctionHostPath = backend.Host;
        var marker = backend.Host[..backend.Host.LastIndexOf(':')];
        OnlineCore.BackendDomainMarker = marker;
        OnlineCore.FunctionsProjectMarker = marker;
        WebRequest.pinnedCertificates = [backend.Thumbprint];
    }

    // Runs the routine on the real clock until it ends; false when it is still running after the limit.
    private bool RunToEnd(IEnumerator routine)
    {
        var running = runner!.StartCoroutine(routine);
        return StepUntil(() => running.isDone);
    }

    // Runs frames on the real clock until the condition holds; false when it still does not after the limit.
    private bool StepUntil(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > OperationLimit)
            {
                return false;
            }

            Thread.Sleep(5);
            player!.Step();
        }

        return true;
    }

    private void Report<T>(string operation, OperationResult<T> result, bool ended, Func<string> detail)
    {
        string line;
        if (!ended)
        {
            line = operation + ": failed (no answer within " + OperationLimit.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s)";
        }
        else if (result.Successful)
        {
            line = operation + ": ok (" + detail() + ")";
        }
        else
        {
            line = operation + ": failed (" + result.Code.ToString(CultureInfo.InvariantCulture) + ")";
        }

        if (!ended || !result.Successful)
        {
            failures++;
        }

        output.WriteLine(line);
        output.Flush();
    }
}
