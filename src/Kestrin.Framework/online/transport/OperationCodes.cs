namespace Online;

/// <summary>The codes an operation sets itself, beside the HTTP statuses of the answers.</summary>
public static class OperationCodes
{
    /// <summary>Nothing was sent.</summary>
    public const long NotSent = 0;

    public const long Success = 200;

    /// <summary>A cloud call without a query, or with another identity's authorisation, while online is unavailable.</summary>
    public const long Unavailable = 400;

    /// <summary>A cloud call with a query while online is unavailable.</summary>
    public const long UnavailableWithQuery = 421;

    /// <summary>The answer was a sign-in page instead of the service.</summary>
    public const long SignInPage = 500;

    /// <summary>A 200 answer whose body could not be decoded: the operation fails instead of raising.</summary>
    public const long MalformedAnswer = 590;
}
