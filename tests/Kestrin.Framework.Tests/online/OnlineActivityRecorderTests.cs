/*
 * Checks the static recorder of online requests: its on/off switch, its bounded list, its rates
 * and means, and the printable form of bodies. Tests register activities directly, without any
 * network, and move time only through the host's clock, so the durations are exact. The recorder's
 * state is shared by the whole process; each test creates its own host, switches recording on and
 * counts from an empty recorder.
 */
using System.Text;
using Online;

namespace Kestrin.Framework.Tests.online;

[Collection(StaticStateCollection.Name)]
public sealed class OnlineActivityRecorderTests : IDisposable
{
    private readonly FrameworkHost host = new(withUpdater: false);

    public OnlineActivityRecorderTests() => OnlineActivityRecorder.Enabled = true;

    public void Dispose() => host.Dispose();

    [Fact]
    public void NothingIsRecordedWhileTheDevelopmentSettingIsOff()
    {
        OnlineActivityRecorder.Enabled = false;
        Assert.Null(OnlineActivityRecorder.RegisterActivity("https://x/y", null, null));
        Assert.Empty(OnlineActivityRecorder.Activities);
    }

    [Fact]
    public void TheThirtyFirstRegistrationDropsTheFirstAndTheCountGoesOn()
    {
        // Registers u0 to u30. The list keeps the last 30, so u1 becomes its first entry, while
        // the running count still reaches 31.
        for (var i = 0; i < 31; i++)
        {
            OnlineActivityRecorder.RegisterActivity("u" + i, null, null);
        }

        Assert.Equal(30, OnlineActivityRecorder.Activities.Count);
        Assert.Equal("u1", OnlineActivityRecorder.Activities[0].URL);
        Assert.Equal(31, OnlineActivityRecorder.RegisteredCount);
    }

    /// <summary>
    /// A scripted minute: four requests a few seconds apart, three answered 200 after 100, 300 and 500 ms, one
    /// answered 500 after 2 s, and one still pending.
    /// </summary>
    [Fact]
    public void RatesAndMeansFollowAScriptedSequence()
    {
        // With nothing recorded, the success rate is 0 but the mean time is infinite.
        Assert.Equal(0f, OnlineActivityRecorder.GetSuccessRate(-1f));
        Assert.Equal(float.PositiveInfinity, OnlineActivityRecorder.GetMeanResponseTime(-1));
        (int Code, double Seconds)[] script = [(200, 0.1), (200, 0.3), (500, 2.0), (200, 0.5)];
        foreach (var (code, seconds) in script)
        {
            var activity = OnlineActivityRecorder.RegisterActivity("u", [1, 2], typeof(byte[]))!;
            // Time passes between registration and EndActivity, which makes it the response time;
            // the 5 s afterwards only spaces the requests.
            host.Clock.Advance(seconds);
            activity.RequestResultCode = code;
            activity.EndActivity();
            host.Clock.Advance(5);
        }

        var pending = OnlineActivityRecorder.RegisterActivity("u", null, null)!;
        // Brings the clock to 24.0 s after the first registration and puts the pending request
        // just outside a 1 s window.
        host.Clock.Advance(1.1);

        Assert.Equal(TimeSpan.MaxValue, pending.SpentTime);
        // Without a window the rate is a percentage, 3 of 5 = 60; with one it is a fraction.
        // Pending requests count as not successful. The 12 s window goes by start time: it holds
        // the requests begun at 17.4 s and 22.9 s, one of them successful.
        Assert.Equal(60f, OnlineActivityRecorder.GetSuccessRate(-1f), 3);
        Assert.Equal(0.6f, OnlineActivityRecorder.GetSuccessRate(60f), 3);
        Assert.Equal(0.5f, OnlineActivityRecorder.GetSuccessRate(12f), 3);
        Assert.Equal(0f, OnlineActivityRecorder.GetSuccessRate(1f));
        // (100 + 300 + 2000 + 500) / 4 = 725: the failed answer counts, the pending one does not.
        // The 300 below equals the mean without the 2 s answer.
        Assert.Equal(725f, OnlineActivityRecorder.GetMeanResponseTime(-1), 1);
        Assert.Equal(300f, OnlineActivityRecorder.GetMeanResponseTime(1), 1);
        Assert.True(float.IsNaN(OnlineActivityRecorder.GetMeanResponseTime(0)));
        Assert.Equal(5 / 24f, OnlineActivityRecorder.GetRequestRate(), 3);
    }

    [Fact]
    public void PrintableBodiesShowBlobsAsBase64AndMaskTokens()
    {
        var codec = new MessagePackHelper();
        var login = OnlineActivityRecorder.RegisterActivity("u", codec.Serialize(new Dictionary<string, object> { ["profileId"] = "p1", ["accountToken"] = "s3cret" }), typeof(object))!;
        // The token sits one level down here, so masking has to reach nested objects.
        login.RegisterAnswerObj(codec.Serialize(new Dictionary<string, object> { ["data"] = new Dictionary<string, object> { ["apiToken"] = "t0k" } }));
        var blob = OnlineActivityRecorder.RegisterActivity("u", [1, 2, 3], typeof(byte[]))!;
        var json = OnlineActivityRecorder.RegisterActivity("u", Encoding.UTF8.GetBytes("{\"Authorization\":\"vlm x\",\"n\":1}"), typeof(string))!;
        // Marks the body as JSON text, so it is printed from its UTF-8 bytes; it must be set
        // before printing.
        json.isJsonSerialized = true;

        Assert.Equal("{\"profileId\":\"p1\",\"accountToken\":\"***\"}", login.GetPrintableRequestData());
        Assert.Equal("{\"data\":{\"apiToken\":\"***\"}}", login.GetPrintableAnswerData());
        Assert.Equal("BLOB :: AQID", blob.GetPrintableRequestData());
        Assert.Equal("null", blob.GetPrintableAnswerData());
        Assert.Equal("{\"Authorization\":\"***\",\"n\":1}", json.GetPrintableRequestData());
    }
}
