using Framework.Device;
using Helm;
using Kestrin.Testing;

namespace Kestrin.Framework.Tests.device;

/// <summary>A headless framework with the finger object of the start-up (touch acquisition and dispatch), driven by scripted input.</summary>
internal sealed class TouchWorld : IDisposable
{
    public TouchWorld(bool simulateOnDesktop = false)
    {
        var finger = new SceneObject("Finger");
        Handler = finger.AddComponent<TouchHandler>();
        Handler.isEditorOrWebGL = simulateOnDesktop;
        Finger = finger.AddComponent<global::Framework.Device.Finger>();
    }

    public FrameworkHost Host { get; } = new();

    public TouchHandler Handler { get; }

    public global::Framework.Device.Finger Finger { get; }

    public void Play(ScriptedInput script) => Host.Player.InputSource = script;

    public void Dispose() => Host.Dispose();
}
