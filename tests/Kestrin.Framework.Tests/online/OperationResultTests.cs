/*
 * Checks the retry counting of RetryOptions, RetryStatus and OperationResult, the classes that
 * status codes fall into, and how results finish, reset and pass on batch items. The tests drive
 * these objects directly, without sending a request or really waiting. Options describe a policy;
 * applying them to a result sets up its Retry status, whose MaxRetries counts down with each
 * failed try until Finished is true. Only the test of the finish warning creates a FrameworkHost,
 * because it reads the log.
 */
using Online;

namespace Kestrin.Framework.Tests.online;

[Collection(StaticStateCollection.Name)]
public sealed class OperationResultTests
{
    /// <summary>
    /// Columns are the policy, the tries made and the waits between them. There is one wait fewer
    /// than tries, because nothing is waited for after the last failure. The delay grows before it
    /// is first used, so a base of 5 s plus 1 s gives 6, 7, 8 and 9, never 5.
    /// </summary>
    public static TheoryData<string, int, float[]> Policies => new()
    {
        { nameof(RetryOptions.NoRetry), 1, [] },
        { nameof(RetryOptions.RetryWithDefaults), 5, [4f, 8f, 16f, 32f] },
        { "login: 2 tries, 10 s, unchanged", 2, [10f] },
        { "server time: 5 tries, 5 s, plus 1 s", 5, [6f, 7f, 8f, 9f] },
    };

    /// <summary>The tries and waits the runner makes when every try fails: it counts a try, then waits the grown delay (at least 1 s).</summary>
    [Theory]
    [MemberData(nameof(Policies))]
    public void EveryFailingTryCountsAndTheWaitsGrowBeforeTheFirstWait(string policy, int tries, float[] waits)
    {
        var result = new OperationResult<string>();
        result.ApplyRetryOptions(Policy(policy));
        var made = 0;
        var waited = new List<float>();
        while (true)
        {
            made++;
            result.IncrementWithCode(503);
            // The check comes after the try is counted and before the wait. With 2 tries, the
            // first failure leaves one and records a wait; the second leaves none and ends the
            // loop.
            if (result.Successful || result.Retry.Finished)
            {
                break;
            }

            waited.Add(Math.Max(result.Retry.NextRetryDelay, 1f));
        }

        Assert.Equal(tries, made);
        Assert.Equal(waits, waited);
    }

    [Fact]
    public void RetryForeverWaitsThirtyOneThenOneSecondMoreEachTime()
    {
        var status = new RetryStatus(RetryOptions.RetryForever);
        var waits = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            status.Increment();
            waits.Add(status.NextRetryDelay);
        }

        Assert.Equal([31f, 32f, 33f], waits);
        // "Forever" is a large count that still goes down: three increments turn 100000 into
        // 99997.
        Assert.Equal(100000 - 3, status.MaxRetries);
    }

    [Fact]
    public void PresetsAreNewObjectsOnEveryRead()
    {
        var first = RetryOptions.RetryWithDefaults;
        // Changes the object just read. If the preset were one shared object, the next read would
        // give 1 and later operations would lose their retries.
        first.MaxRetries = 1;
        Assert.Equal(5, RetryOptions.RetryWithDefaults.MaxRetries);
    }

    [Fact]
    public void IncrementWithoutADelayFunctionCountsDownAndKeepsTheDelay()
    {
        // A null Incrementer is allowed: the count still falls from 3 to 2, but the delay stays at
        // its base of 0.5 s.
        var status = new RetryStatus(new RetryOptions { MaxRetries = 3, BaseRetryDelay = 0.5f, Incrementer = null });
        status.Increment();
        Assert.Equal(2, status.MaxRetries);
        Assert.Equal(0.5f, status.NextRetryDelay);
    }

    /// <summary>
    /// The cases sit at the edges of the ranges: 400 to 499 are client errors and 500 to 599 server
    /// errors. 502 and 503 are server errors that also count as unavailable, while 0 and 600 belong
    /// to no class.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, false, false)]
    [InlineData(200, true, false, false, false)]
    [InlineData(400, false, false, true, false)]
    [InlineData(499, false, false, true, false)]
    [InlineData(500, false, false, false, true)]
    [InlineData(501, false, false, false, true)]
    [InlineData(502, false, true, false, true)]
    [InlineData(503, false, true, false, true)]
    [InlineData(599, false, false, false, true)]
    [InlineData(600, false, false, false, false)]
    public void CodesFallIntoTheirClasses(long code, bool successful, bool unavailable, bool clientError, bool serverError)
    {
        var result = new OperationResult<int>(code, 0);
        Assert.Equal((successful, unavailable, clientError, serverError), (result.Successful, result.Unavailable, result.ClientError, result.ServerError));
    }

    [Fact]
    public void ANewResultMakesExactlyOneTry()
    {
        var result = new OperationResult<string>();
        Assert.Equal(0, result.Code);
        // A runner looks at Finished only after a try, so a result that is finished from the start
        // still gets its one try.
        Assert.True(result.Retry.Finished);
    }

    /// <summary>
    /// A new result has no tries left, so its failure leaves nothing unused. In the second case all
    /// 5 tries of the defaults remain after a 404, which gives the warning; in the third they
    /// remain too, but the code is a success.
    /// </summary>
    public static TheoryData<bool, long, bool> FinishCases => new()
    {
        // policy applied, code, warning expected
        { false, 500, false },
        { true, 404, true },
        { true, 200, false },
    };

    /// <summary>The warning marks an operation that applied a policy but never ran its tries; the callback runs in every case.</summary>
    [Theory]
    [MemberData(nameof(FinishCases))]
    public void FinishWarnsOnlyWhenAFailureLeftTriesUnused(bool withPolicy, long code, bool warns)
    {
        using var host = new FrameworkHost(withUpdater: false);
        var calls = 0;
        var result = new OperationResult<string>(r => calls++) { Code = code };
        if (withPolicy)
        {
            result.ApplyRetryOptions(RetryOptions.RetryWithDefaults);
        }

        result.Finish();

        Assert.Equal(1, calls);
        Assert.Equal(warns, host.Log.Texts.Contains("[Online] A retry policy was provided but the operation does not support retries"));
    }

    [Fact]
    public void ResetClearsTheCallbackAndKeepsTheRetryState()
    {
        var calls = 0;
        var result = new OperationResult<string>(r => calls++) { Code = 503, Data = "x", ResponseData = [1] };
        result.ApplyRetryOptions(RetryOptions.RetryWithDefaults);
        result.IncrementWithCode(503);

        // One of the 5 tries is used up by now. Reset must leave the remaining 4 alone, yet drop
        // the callback, so the Finish that follows reaches nobody.
        result.Reset();
        result.Finish(200, "y");

        Assert.Equal(0, calls);
        Assert.Null(result.ResponseData);
        Assert.Equal(4, result.Retry.MaxRetries);
    }

    [Fact]
    public void YieldSingleHandsItemsToTheItemCallbackOnlyWhenOneIsSet()
    {
        var batch = new BatchOperationResult<int>();
        // With no callback set, the item is dropped without an error. It is not kept for later
        // either, or the list would hold 1 and 2.
        batch.YieldSingle(1);
        var seen = new List<int>();
        batch.ItemCallback = seen.Add;
        batch.YieldSingle(2);
        Assert.Equal([2], seen);
    }

    /// <summary>
    /// Turns the policy name of a row into options. The last arm takes every other name, so a new
    /// row needs its own arm or it runs with the server time policy.
    /// </summary>
    private static RetryOptions Policy(string name) => name switch
    {
        nameof(RetryOptions.NoRetry) => RetryOptions.NoRetry,
        nameof(RetryOptions.RetryWithDefaults) => RetryOptions.RetryWithDefaults,
        "login: 2 tries, 10 s, unchanged" => new RetryOptions { MaxRetries = 2, BaseRetryDelay = 10f, Incrementer = RetryOptions.NoopIncrementer },
        _ => new RetryOptions { MaxRetries = 5, BaseRetryDelay = 5f, Incrementer = RetryOptions.SlowIncrementer },
    };
}
