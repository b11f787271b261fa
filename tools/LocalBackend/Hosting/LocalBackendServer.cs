using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using LocalBackend.Faults;
using LocalBackend.Services;
using LocalBackend.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace LocalBackend.Hosting;

/// <summary>How to start the backend.</summary>
public sealed class LocalBackendOptions
{
    /// <summary>The port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>The SQLite file; none keeps the state in memory.</summary>
    public string? DatabasePath { get; init; }

    /// <summary>The environment prefix of function paths.</summary>
    public string Env { get; init; } = "prod";

    /// <summary>The route groups served; <see cref="LocalBackendServer.DefaultServices"/> when none.</summary>
    public IReadOnlyList<IBackendService>? Services { get; init; }

    /// <summary>Warnings of the web host on the console; off for tests.</summary>
    public bool ConsoleLog { get; init; }

    /// <summary>Where one line per request goes (its time, method, path, status and duration); none writes nothing.</summary>
    public TextWriter? RequestLines { get; init; }
}

/// <summary>
/// The local backend: HTTPS on 127.0.0.1 only, with a self-signed certificate made in memory at the first start of
/// the process and shared by every server it starts (its SHA-256 thumbprint is what a client pins), the game-API and cloud-function routes of its services, one SQLite store, a
/// request log and a fault injector in front of every route.
/// </summary>
public sealed class LocalBackendServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private LocalBackendServer(WebApplication app, BackendStore store, FaultInjector faults, RequestLog requests, X509Certificate2 certificate, string env, ServerClock clock, ApiTokens tokens)
    {
        this.app = app;
        Store = store;
        Clock = clock;
        Tokens = tokens;
        Faults = faults;
        Requests = requests;
        Certificate = certificate;
        Env = env;
    }

    /// <summary>The route groups of a backend started without a list of its own.</summary>
    public static IReadOnlyList<IBackendService> DefaultServices =>
    [
        new CoreFunctions(),
        new RemoteConfigService(),
        new IdentityFunctions(),
        new TimeService(),
        new EventsFunction(),
        new IdMapperBackend(),
        new CounterService(),
        new LiveEventsService(),
        new LeaderboardBackend(),
        new PlayerMessageFunctions(),
        new PlayerServicesBackend(),
        new FileStorageBackend(FileStorageBackend.FileStorage, new UserSecretsBackend()),
        new FileStorageBackend(FileStorageBackend.VolatileStorage),
        new KeyringBackend(),
        new StaticFilesBackend(),
        new SocialServices(),
        new CloudSaveFunctions(),
        new DevelopmentFileStore(),
    ];

    public BackendStore Store { get; }

    /// <summary>The server's clock: the machine's time unless a test sets it.</summary>
    public ServerClock Clock { get; }

    /// <summary>The API tokens issued by the log-in and checked on every request carrying one.</summary>
    public ApiTokens Tokens { get; }

    public FaultInjector Faults { get; }

    public RequestLog Requests { get; }

    public X509Certificate2 Certificate { get; }

    public string Env { get; }

    public int Port { get; private set; }

    /// <summary>"127.0.0.1:{port}": the host setting that points a client here.</summary>
    public string Host => "127.0.0.1:" + Port;

    /// <summary>"https://127.0.0.1:{port}".</summary>
    public string Url => "https://" + Host;

    /// <summary>The certificate's SHA-256 thumbprint in upper-case hexadecimal.</summary>
    public string Thumbprint => Certificate.GetCertHashString(HashAlgorithmName.SHA256);

    public static async Task<LocalBackendServer> StartAsync(LocalBackendOptions? options = null)
    {
        options ??= new LocalBackendOptions();
        var certificate = ProcessCertificate.Value;
        var store = new BackendStore(options.DatabasePath);
        var faults = new FaultInjector();
        var requests = new RequestLog();
        var clock = new ServerClock();
        var tokens = new ApiTokens(store, clock);

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Listen(IPAddress.Loopback, options.Port, listen => listen.UseHttps(certificate));
        });
        builder.Services.AddRoutingCore();
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(2));
        builder.Logging.ClearProviders();
        if (options.ConsoleLog)
        {
            builder.Logging.AddSimpleConsole(console => console.SingleLine = true).SetMinimumLevel(LogLevel.Warning);
        }

        var app = builder.Build();
        if (options.RequestLines is { } lines)
        {
            var printer = new RequestLinePrinter(lines);
            app.Use(printer.InvokeAsync);
        }

        app.UseRouting();
        app.Use(async (context, next) =>
        {
            var release = faults.NextRelease;
            if (await requests.RecordAsync(context) is null)
            {
                await Wire.Error(context, 413, "The request body is too long");
                return;
            }

            if (!await faults.ApplyAsync(context, release))
            {
                return;
            }

            if (tokens.Admit(context) is { } refusal)
            {
                await Wire.Error(context, 401, refusal);
                return;
            }

            await next(context);
        });

        var routes = new BackendRoutes(app, store, options.Env, clock, tokens);
        foreach (var service in options.Services ?? DefaultServices)
        {
            service.Map(routes);
        }

        routes.MapFunctions();
        var server = new LocalBackendServer(app, store, faults, requests, certificate, options.Env, clock, tokens);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.Port = new Uri(address).Port;
        return server;
    }

    /// <summary>A URL on 127.0.0.1 where nothing listens: a request to it is refused.</summary>
    public static string RefusedUrl()
    {
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return "https://127.0.0.1:" + port;
    }

    public async ValueTask DisposeAsync()
    {
        Faults.Stop();
        await app.StopAsync();
        await app.DisposeAsync();
        Store.Dispose();
    }

    // Making a key pair and taking it through PKCS#12 costs more than the rest of a start together; tests start a
    // server each, so the process makes one.
    private static readonly Lazy<X509Certificate2> ProcessCertificate = new(MakeCertificate);

    private static X509Certificate2 MakeCertificate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=Kestrin local backend", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, false));
        var now = DateTimeOffset.UtcNow;
        using var made = request.CreateSelfSigned(now.AddDays(-1), now.AddDays(30));
        // Loaded again from its PKCS#12 form so the private key is usable by the TLS stack on every platform.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pkcs12), null);
    }
}
