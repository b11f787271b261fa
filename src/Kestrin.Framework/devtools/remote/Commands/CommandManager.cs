using System.Globalization;

namespace KestrinRemote.Commands;

/// <summary>
/// The commands of a service by lower-cased name. Each command its endpoint receives goes to the command of that
/// name, or raises <see cref="InvalidCommandReceived"/> when none is registered.
/// </summary>
public sealed class CommandManager : IDisposable
{
    private readonly Dictionary<string, IKestrinCommand> commandsMap = new(StringComparer.Ordinal);
    private bool isDisposed;
    private LocalEndpoint? endpoint;

    internal CommandManager()
    {
    }

    public event CommandEventHandler? InvalidCommandReceived;

    /// <summary>The endpoint whose received commands are dispatched; a new one replaces the old one's subscription.</summary>
    internal LocalEndpoint? Endpoint
    {
        get => endpoint;
        set
        {
            if (ReferenceEquals(endpoint, value))
            {
                return;
            }

            if (endpoint is not null)
            {
                endpoint.CommandReceived -= OnCommandReceived;
            }

            endpoint = value;
            if (endpoint is not null)
            {
                endpoint.CommandReceived += OnCommandReceived;
            }
        }
    }

    internal bool IsDisposed => isDisposed;

    public void RegisterCommand(string command, RawCommandHandler handler) =>
        Register(command, new RawKestrinCommand(handler ?? throw new ArgumentNullException(nameof(handler))));

    public void RegisterCommand(string command, StringCommandHandler handler) =>
        Register(command, new StringKestrinCommand(handler ?? throw new ArgumentNullException(nameof(handler))));

    public void RegisterCommand(string command, ParameterizedCommandHandler handler) =>
        Register(command, new ParameterizedKestrinCommand(handler ?? throw new ArgumentNullException(nameof(handler))));

    /// <summary>True when a command of that name (compared in lower case) was removed.</summary>
    public bool UnregisterCommand(string command) => commandsMap.Remove(Fold(command));

    public void Dispose()
    {
        if (isDisposed)
        {
            return;
        }

        Endpoint = null;
        isDisposed = true;
    }

    private static string Fold(string command) => command.ToLower(CultureInfo.CurrentCulture);

    private void Register(string command, IKestrinCommand kestrinCommand)
    {
        var name = Fold(command);
        if (!commandsMap.TryAdd(name, kestrinCommand))
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Command {0} already registered", name));
        }
    }

    private void OnCommandReceived(object sender, CommandEventArgs e)
    {
        var name = Fold(e.Command);
        if (commandsMap.TryGetValue(name, out var command))
        {
            command.Execute(e.Payload);
        }
        else
        {
            InvalidCommandReceived?.Invoke(this, new CommandEventArgs(name, null));
        }
    }
}
