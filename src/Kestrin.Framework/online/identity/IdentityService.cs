using System.Globalization;
using Framework;
using Helm;
using Online.Tracking;

namespace Online;

/// <summary>
/// Anonymous identities and log-in. Registration asks the backend for a new profile id with its account token; an
/// activation makes an identity the active one and logs it in; a log-in exchanges the identity for a short-lived API
/// token, and a final log-in hands the profile id and the token to the hub, whose transport then sends them with
/// every backend request. A failed log-in is tried again after 7.5 s of game time, then 15, then every 20 s, for as
/// long as the service lives. Tokens never reach the log: only profile ids are written.
/// </summary>
public sealed class IdentityService : TrackedService<IdentityService>
{
    public const string DEVICE = "device";
    public const string GOOGLE = "google";
    public const string AMAZON = "amazon";
    public const string GAMECENTER = "gamecenter";
    public const string FACEBOOK = "facebook";

    /// <summary>The preference key of an earlier stored active identity; read, never written.</summary>
    public const string ActiveProfileKey = "auth-prod-active-token";

    public const string LogCategory = "Online";

    /// <summary>The first wait after a failed log-in, in seconds of game time.</summary>
    public const float FirstLoginRetryDelay = 7.5f;

    /// <summary>The longest wait between two log-in attempts.</summary>
    public const float MaxLoginRetryDelay = 20f;

    private static Functions? functions;

    private IdentityBundle? _activeIdentity;
    private int _activeIdentityChanges;

    static IdentityService() => FrameworkReset.Register(static () =>
    {
        functions = null;
        OnIdentityAssigned = null;
    });

    /// <summary>Raised at every final log-in, with the profile id and the API token.</summary>
    public event Action<AuthInfo>? OnLogin;

    /// <summary>Raised when an identity becomes the active one as final.</summary>
    public static event Action<IdentityBundle>? OnIdentityAssigned;

    public bool HasActiveIdentity => _activeIdentity is not null;

    public IdentityBundle? ActiveIdentity => _activeIdentity;

    // The function objects are made on first use, so their URLs carry the function host of that moment.
    private static Functions Calls => functions ??= new Functions();

    /// <summary>The identity stored under <see cref="ActiveProfileKey"/>; none when the key is absent.</summary>
    public static IdentityBundle? GetPlayerPrefIdentityBundle() => GetPlayerPref<IdentityBundle>(ActiveProfileKey);

    /// <summary>Makes the identity of the two texts the active one and logs it in as final; the flag changes nothing.</summary>
    public void SetActiveIdentity(string profileId, string token, bool assumeIsFinal) => SetActiveIdentity(new IdentityBundle(profileId, token), assumeIsFinal);

    /// <summary>Makes <paramref name="bundle"/> the active identity and logs it in as final; the flag changes nothing.</summary>
    public void SetActiveIdentity(IdentityBundle bundle, bool assumeIsFinal) => StartCoroutine(SetActiveIdentityCoroutine(bundle, true));

    /// <summary>
    /// Makes <paramref name="bundle"/> the active identity, raises <see cref="OnIdentityAssigned"/> when final, records
    /// the activation, and runs the first log-in attempt; ends when that attempt ends.
    /// </summary>
    public IEnumerator SetActiveIdentityCoroutine(IdentityBundle bundle, bool assumeIsFinal)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        _activeIdentityChanges++;
        Log.TraceCategory(LogCategory, "Setting active identity ({0}): {1}", _activeIdentityChanges, bundle.ProfileId);
        _activeIdentity = bundle;
        if (assumeIsFinal)
        {
            OnIdentityAssigned?.Invoke(bundle);
        }

        QueueEvent(MakeEvent("ActiveIdentity", new Dictionary<string, object?>
        {
            ["count"] = _activeIdentityChanges,
            ["timeStart"] = Time.realtimeSinceStartup,
        }));
        yield return GenerateApiToken(bundle, null, FirstLoginRetryDelay, assumeIsFinal);
    }

    /// <summary>A new unique id from the function "uuid"; the call finishes the result.</summary>
    public IEnumerator GenerateUuid(OperationResult<UuidGenerationResponse>? result) => Calls.GenerateUuid.Call(result ?? new OperationResult<UuidGenerationResponse>());

    /// <summary>
    /// Registers a new identity: the result carries the last code and, on success, the new bundle, which becomes the
    /// active identity as final when <paramref name="applyIdentity"/> is set. Records the outcome as an event.
    /// </summary>
    public IEnumerator GenerateIdentity(bool applyIdentity, OperationResult<IdentityBundle>? result)
    {
        result ??= new OperationResult<IdentityBundle>();
        var inner = new OperationResult<ServiceResponse<IdentityBundle>>();
        inner.ApplyRetryOptions(RetryOptions.RetryWithDefaults);
        yield return Calls.Register.Call(inner);
        result.Code = inner.Code;
        if (inner.Successful)
        {
            result.Data = inner.Data?.Data;
            if (applyIdentity && result.Data is { } bundle)
            {
                StartCoroutine(SetActiveIdentityCoroutine(bundle, true));
            }
        }

        result.Finish();
        QueueEvent(MakeEvent("GenerateIdentity", new Dictionary<string, object?> { ["status"] = result.Code }));
    }

    /// <summary>
    /// One log-in attempt of two tries 10 s apart. On failure: a warning, a wait of <paramref name="retryDelay"/> in
    /// game time, and a new attempt with the delay doubled up to 20 s, started without waiting for it; the result is
    /// finished only by a successful attempt. A final log-in sets the hub's profile id and token and raises
    /// <see cref="OnLogin"/>; otherwise the token is only handed to the caller.
    /// </summary>
    public IEnumerator GenerateApiToken(IdentityBundle identity, OperationResult<AuthInfo>? result, float retryDelay, bool assumeIsFinal)
    {
        ArgumentNullException.ThrowIfNull(identity);
        Log.DebugCategory(LogCategory, "GenerateApiToken(), retryDelay=" + retryDelay.ToString(CultureInfo.InvariantCulture) + " T=" + Time.realtimeSinceStartup.ToString(CultureInfo.InvariantCulture));
        result ??= new OperationResult<AuthInfo>();
        var inner = new OperationResult<ServiceResponse<AuthInfo>>();
        inner.ApplyRetryOptions(new RetryOptions { MaxRetries = 2, BaseRetryDelay = 10f, Incrementer = RetryOptions.NoopIncrementer });
        yield return Calls.Login.Call(identity, inner);
        result.Code = inner.Code;
        if (!inner.Successful || inner.Data?.Data is not { } auth)
        {
            Log.WarningCategory(LogCategory, "Failed login {0}, retrying in {1}", result.Code, retryDelay);
            yield return new WaitForSeconds(retryDelay);
            StartCoroutine(GenerateApiToken(identity, result, Math.Min(retryDelay * 2f, MaxLoginRetryDelay), assumeIsFinal));
            yield break;
        }

        Log.DebugCategory(LogCategory, "GenerateApiToken() Successful T = " + Time.realtimeSinceStartup.ToString(CultureInfo.InvariantCulture));
        result.Data = auth;
        if (assumeIsFinal)
        {
            if (Core is { } core)
            {
                core.ProfileId = auth.ProfileId;
                core.AuthToken = auth.ApiToken;
            }

            OnLogin?.Invoke(auth);
            Log.DebugCategory(LogCategory, "Logged in as {0}", auth.ProfileId);
            OnlineCore.NotifyLoggedIn();
        }
        else
        {
            Log.DebugCategory(LogCategory, "Auth Token generated for {0}", auth.ProfileId);
        }

        result.Finish();
    }

    /// <summary>Registers a new identity and makes it the active one.</summary>
    public void RegenerateIdentity() => StartCoroutine(GenerateIdentity(true, null));

    private sealed class Functions
    {
        public readonly CloudFunction GenerateUuid = new("uuid", HttpMethods.Post, CloudFunction.ContentJson);
        public readonly CloudFunction Register = new("auth-register", HttpMethods.Post, CloudFunction.ContentMsgpack);
        public readonly CloudFunction AssumeRole = new("auth-assume-role", HttpMethods.Post, CloudFunction.ContentMsgpack);
        public readonly CloudFunction Login = new("auth-login", HttpMethods.Post, CloudFunction.ContentMsgpack);
    }
}
