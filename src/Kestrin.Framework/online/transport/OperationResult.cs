using Framework;

namespace Online;

/// <summary>
/// What one online operation reports: the status of its last try, the raw answer, the decoded data, the callback
/// run when the operation finishes, and the retry state the request runner counts down (one try by default).
/// </summary>
public class OperationResult<T>
{
    public OperationResult() => Retry = new RetryStatus(RetryOptions.NoRetry);

    public OperationResult(Action<OperationResult<T>>? callback)
        : this() => Callback = callback;

    public OperationResult(long code, T? data)
        : this()
    {
        Code = code;
        Data = data;
    }

    public long Code { get; set; }

    public byte[]? ResponseData { get; set; }

    public T? Data { get; set; }

    public Action<OperationResult<T>>? Callback { get; set; }

    public RetryStatus Retry { get; }

    public bool HasData => Data is not null;

    public bool Successful => Code == 200;

    public bool Unavailable => Code is 502 or 503;

    public bool ClientError => Code is >= 400 and <= 499;

    public bool ServerError => Code is >= 500 and <= 599;

    /// <summary>Clears the code, the answer, the data and the callback; the retry state goes on from where it stood.</summary>
    public void Reset()
    {
        Code = 0;
        ResponseData = null;
        Data = default;
        Callback = null;
    }

    public void ApplyRetryOptions(RetryOptions options) => Retry.Apply(options);

    /// <summary>Records the code of one try and counts it.</summary>
    public void IncrementWithCode(long statusCode)
    {
        Code = statusCode;
        Retry.Increment();
    }

    public void Finish(long code, T? data)
    {
        Code = code;
        Data = data;
        Finish();
    }

    /// <summary>Runs the callback; warns when a failed result still had tries its operation never made.</summary>
    public void Finish()
    {
        if (!Successful && !Retry.Finished)
        {
            Log.Warning("[Online] A retry policy was provided but the operation does not support retries");
        }

        Callback?.Invoke(this);
    }
}

/// <summary>A result whose operation also hands out its items one by one.</summary>
public class BatchOperationResult<T> : OperationResult<List<T>>
{
    public Action<T>? ItemCallback { get; set; }

    public void YieldSingle(T item) => ItemCallback?.Invoke(item);
}

/// <summary>The same result under the name some callers use.</summary>
public class ProcessResult<T> : OperationResult<T>
{
}

/// <summary>The same batch result under the name some callers use.</summary>
public class BatchProcessResult<T> : BatchOperationResult<T>
{
}
