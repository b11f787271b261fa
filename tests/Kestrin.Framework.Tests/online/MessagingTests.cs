/*
 * Covers the client's text filter and the shape of typed messages. The constructor points the
 * static OnlineCore.TextFilterEndpoint at the test's own backend and blocks one word there, so the
 * class runs in the static-state collection. Most filter tests go through Filter, which blocks
 * until the callback has run; the thread test steps frames instead, because its result comes back
 * through Loom. The two ScoreUpdate classes at the end share a short name in different namespaces
 * for the message test.
 */
using Framework;
using LocalBackend.Faults;
using LocalBackend.Hosting;
using LocalBackend.Services;
using LocalBackend.Testing;
using MessagePack;
using Online;
using Online.Messaging;

namespace Kestrin.Framework.Tests.online
{
    [Collection(StaticStateCollection.Name)]
    public sealed class MessagingTests : IDisposable
    {
        /// <summary>
        /// Generous on purpose: it only bounds a test whose callback never comes, and must stay
        /// longer than the request time-out.
        /// </summary>
        private static readonly TimeSpan AnswerWait = TimeSpan.FromSeconds(10);

        private readonly OnlineWorld world = new();

        public MessagingTests()
        {
            OnlineCore.TextFilterEndpoint = world.Backend.Url;
            // The word goes into this world's store, so the filter has exactly one known word to
            // mask.
            TextFilterService.Block(world.Backend.Store, "darn");
        }

        public void Dispose() => world.Dispose();

        /// <summary>
        /// Matching ignores case and masks each letter with one asterisk. The text with &amp;, =, +
        /// and ? would be cut or altered in the query string if it were not escaped.
        /// </summary>
        public static TheoryData<string, bool, string> Texts => new()
        {
            { "a fine pass", true, "a fine pass" },
            { "you DARN keeper", false, "you **** keeper" },
            { "tom & jerry = 2+2?", true, "tom & jerry = 2+2?" },
            { "darn,darn", false, "****,****" },
        };

        /// <summary>The text reaches the filter as one query value; the flag says whether the answer is the text unchanged.</summary>
        [Theory]
        [MemberData(nameof(Texts))]
        public void TheFilterAnswersWhetherTheTextIsClean(string text, bool clean, string filtered)
        {
            var answer = Filter(text);

            Assert.Equal((clean, filtered), (answer.Clean, answer.Text));
            var sent = Assert.Single(world.Backend.Requests.To(OnlineHelper.FilterPath));
            Assert.Equal("GET", sent.Method);
            // Parsing the query undoes the escaping, so the comparison is with the text as the
            // caller gave it.
            Assert.Equal(text, System.Web.HttpUtility.ParseQueryString(sent.Query)["text"]);
            // The filter request carries no Authorization header, so the player's token does not
            // go to the filter endpoint.
            Assert.Null(sent.Header("Authorization"));
        }

        /// <summary>
        /// A null fault stands for an address where nothing listens, which cannot be staged by a
        /// backend that is running.
        /// </summary>
        public static TheoryData<string, Fault?> Failures => new()
        {
            { "server error", Fault.Answer(500, "busy") },
            { "connection dropped", Fault.Drop },
            { "no answer within the time-out", Fault.HangUntilReleased },
            { "nothing listening", null },
        };

        /// <summary>A filter that does not answer 200 leaves the text unchecked, and unchecked is not clean.</summary>
        [Theory]
        [MemberData(nameof(Failures))]
        public void AFilterThatFailsReportsTheTextAsNotClean(string name, Fault? fault)
        {
            Assert.NotNull(name);
            // Half a second lets the hanging case time out long before Filter gives up after
            // AnswerWait.
            OnlineCore.RequestTimeoutSeconds = 0.5f;
            if (fault is null)
            {
                OnlineCore.TextFilterEndpoint = LocalBackendServer.RefusedUrl();
            }
            else
            {
                world.Backend.Faults.Enqueue(OnlineHelper.FilterPath, fault);
            }

            world.Host.Log.Expect("The text filter did not answer");

            var answer = Filter("a fine pass");
            // Lets go of the request held open by the hanging case, now that the client has its
            // answer.
            world.Backend.Faults.ReleaseHangs();

            // The text comes back unmasked, so callers must look at the flag and not treat
            // returned text as filtered.
            Assert.Equal((false, "a fine pass"), (answer.Clean, answer.Text));
            Assert.Contains(world.Host.Log.Texts, t => t.Contains("The text filter did not answer", StringComparison.Ordinal));
        }

        [Theory]
        [InlineData(null)]
        [InlineData("")]
        public void AnEmptyTextIsCleanAtOnceAndNothingIsSent(string? text)
        {
            var calls = new List<(bool, string)>();

            Assert.True(OnlineHelper.FilterText(text, (clean, filtered) => calls.Add((clean, filtered))));

            // The list is read straight after the call, so the callback must have run before
            // FilterText returned. A null text reaches it as an empty string.
            Assert.Equal([(true, "")], calls);
            Assert.Empty(world.Backend.Requests.Entries);
        }

        [Fact]
        public void WithoutAnEndpointNothingIsSentAndTheTextIsNotClean()
        {
            OnlineCore.TextFilterEndpoint = "";
            world.Host.Log.Expect("No text filter is configured");
            var calls = new List<(bool, string)>();

            // False means that no request was started, yet the callback still runs, so a caller
            // waiting for it is not left hanging.
            Assert.False(OnlineHelper.FilterText("hello", (clean, filtered) => calls.Add((clean, filtered))));

            Assert.Equal([(false, "hello")], calls);
            Assert.Empty(world.Backend.Requests.Entries);
        }

        /// <summary>The answer arrives on a worker thread; a caller hands it to the main thread through the dispatcher.</summary>
        [Fact]
        public void TheAnswerArrivesOnAWorkerAndIsHandedBackOnTheMainThread()
        {
            var mainThread = Environment.CurrentManagedThreadId;
            var workerThread = 0;
            string? shown = null;
            var shownOn = 0;
            // Done on the test's own thread, and before the filter call, whose callback queues
            // work on Loom.
            Loom.Initialize();

            OnlineHelper.FilterText("darn it", (_, filtered) =>
            {
                workerThread = Environment.CurrentManagedThreadId;
                Loom.QueueOnMainThread(() =>
                {
                    shown = filtered;
                    shownOn = Environment.CurrentManagedThreadId;
                });
            });
            // Stepping frames runs the queued action on this thread; blocking here, as Filter
            // does, would keep it from ever running.
            world.StepUntil(() => shown is not null);

            // Zero is the starting value, so this shows that the callback ran before its thread is
            // compared.
            Assert.NotEqual(0, workerThread);
            Assert.NotEqual(mainThread, workerThread);
            Assert.Equal(("**** it", mainThread), (shown, shownOn));
        }

        /// <summary>A message's kind is the payload type's short name, whatever its namespace.</summary>
        [Fact]
        public void AMessageIsKindedByItsPayloadsShortClassName()
        {
            var bytes = MessagePackSerializer.Serialize(new Message<Scores.ScoreUpdate>(new Scores.ScoreUpdate { Score = 7 }));

            Assert.Equal("{\"kind\":\"ScoreUpdate\",\"data\":{\"score\":7}}", MessagePackSerializer.ConvertToJson(bytes));
            // Both payload types give the same kind, so two payload classes with one short name
            // cannot be told apart by kind.
            Assert.Equal("ScoreUpdate", new Message<Other.Deep.ScoreUpdate>(new Other.Deep.ScoreUpdate()).Kind);
            Assert.Equal(7, MessagePackSerializer.Deserialize<Message<Scores.ScoreUpdate>>(bytes).Data.Score);
        }

        /// <summary>
        /// Starts the filter and waits for its callback without stepping frames, which works
        /// because the callback comes on a worker thread. The answer is stored before the event is
        /// set, so it is complete once Wait returns true.
        /// </summary>
        private (bool Clean, string Text) Filter(string text)
        {
            using var answered = new ManualResetEventSlim();
            (bool, string) answer = default;
            Assert.True(OnlineHelper.FilterText(text, (clean, filtered) =>
            {
                answer = (clean, filtered);
                answered.Set();
            }));
            Assert.True(answered.Wait(AnswerWait), "The filter's callback did not run");
            return answer;
        }
    }
}

namespace Kestrin.Framework.Tests.online.Scores
{
    /// <summary>
    /// Carries the key that the message test expects in the JSON, and a score to read back.
    /// </summary>
    [MessagePackObject]
    public sealed class ScoreUpdate
    {
        [Key("score")]
        public int Score { get; set; }
    }
}

namespace Kestrin.Framework.Tests.online.Other.Deep
{
    /// <summary>
    /// Needs no members or MessagePack attributes, because the test reads only the Kind of its
    /// message and never serializes it.
    /// </summary>
    public sealed class ScoreUpdate
    {
    }
}
