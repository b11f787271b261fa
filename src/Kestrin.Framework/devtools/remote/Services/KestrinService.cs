using KestrinRemote.Commands;

namespace KestrinRemote.Services;

/// <summary>An endpoint with its command registry: the commands its endpoint receives go to <see cref="Commands"/>.</summary>
public abstract class KestrinService : IDisposable
{
    private bool isDisposed;
    private LocalEndpoint? endpoint;
    private CommandManager? commandsManager = new();

    public event EndpointEventHandler? Connected;

    public event EndpointEventHandler? Disconnected;

    public bool IsConnected => endpoint?.IsConnected ?? false;

    public string LocalAddress => endpoint?.LocalAddress.ToString() ?? string.Empty;

    public int LocalPort => endpoint?.LocalPort ?? 0;

    public CommandManager? Commands => commandsManager;

    protected LocalEndpoint? Endpoint
    {
        get => endpoint;
        set
        {
            endpoint = value;
            if (commandsManager is not null)
            {
                commandsManager.Endpoint = value;
            }
        }
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Stops the registry listening and forgets the endpoint, which is not disposed here.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (isDisposed)
        {
            return;
        }

        if (commandsManager is { IsDisposed: false })
        {
            commandsManager.Dispose();
        }

        endpoint = null;
        commandsManager = null;
        isDisposed = true;
    }

    protected virtual void OnConnect(EndpointEventArgs e) => Connected?.Invoke(this, e);

    protected virtual void OnDisconnect(EndpointEventArgs e) => Disconnected?.Invoke(this, e);
}

/// <summary>A command with its parameters, for a tool that queues what it sends.</summary>
public sealed class PendingMessage
{
    public string? Command { get; set; }

    public List<string> Parameters { get; } = [];
}
