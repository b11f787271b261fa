using System.Net.Sockets;
using KestrinRemote;
using KestrinRemote.Services;

namespace Framework;

/// <summary>
/// Opens and closes the game's remote commands, by name from scripts or from code; nothing in the game opens them.
/// They listen on 127.0.0.1 only, on the port of the setting "RemoteCommandsPort" (a free one when 0 or none), and
/// only when the setting "RemoteCommandsSecret" holds the secret a peer must send first. Commands are registered on
/// <see cref="Service"/> and run on the main thread.
/// </summary>
public static class RemoteCommands
{
    private static RemoteCommandService? service;

    static RemoteCommands() => FrameworkReset.Register(Close);

    public static RemoteCommandService? Service => service;

    public static bool IsOpen => service is not null;

    /// <summary>The port listened on; 0 while closed.</summary>
    public static int Port => service?.LocalPort ?? 0;

    /// <summary>Starts listening; false, with an error line, without a secret or when the port is taken.</summary>
    public static bool Open()
    {
        if (service is not null)
        {
            return true;
        }

        var secret = SystemCore.config?.RemoteCommandsSecret;
        if (string.IsNullOrEmpty(secret))
        {
            Log.ErrorCategory(CommunicationChannel.LogId, "Remote commands need a shared secret: the setting RemoteCommandsSecret is empty, nothing listens");
            return false;
        }

        // The dispatcher is made here, on the main thread, before any reader posts to it.
        Loom.Initialize();
        var opened = new RemoteCommandService(SystemCore.config!.RemoteCommandsPort ?? 0, secret);
        try
        {
            opened.Start();
        }
        catch (SocketException e)
        {
            opened.Dispose();
            Log.ErrorCategory(CommunicationChannel.LogId, "Remote commands could not listen on 127.0.0.1:{0}: {1}", SystemCore.config.RemoteCommandsPort ?? 0, e.Message);
            return false;
        }

        service = opened;
        Log.TraceCategory(CommunicationChannel.LogId, "Remote commands listen on 127.0.0.1:{0}", opened.LocalPort);
        return true;
    }

    /// <summary>Stops listening and closes the connected peer.</summary>
    public static void Close()
    {
        if (service is { } open)
        {
            service = null;
            open.Dispose();
        }
    }
}
