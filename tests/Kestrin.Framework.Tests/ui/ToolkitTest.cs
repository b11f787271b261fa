using System.Numerics;
using Framework;
using Framework.Sound;
using Framework.VelmWin;
using Helm;
using VelmScript;

namespace Kestrin.Framework.Tests.ui;

/// <summary>
/// A headless framework with the window manager, a UI root on a 1280 by 720 screen laid out one unit a pixel,
/// and what the elements played and which touches they took recorded.
/// </summary>
public abstract class ToolkitTest : IDisposable
{
    protected ToolkitTest()
    {
        ScriptReach.AllowNameSpace("Kestrin.Framework.Tests");
        Host.Backend.Window.width = 1280;
        Host.Backend.Window.height = 720;
        Host.Step();
        Manager = VLWWindowManager.Instantiate();
        Manager.LayoutSize = new Vector2(1280f, 720f);
        Root = WidgetRoot.Create();
        SoundManager.AddSoundInterface(new SoundRecorder(Sounds), 0);
    }

    protected FrameworkHost Host { get; } = new();

    protected VLWWindowManager Manager { get; }

    protected WidgetRoot Root { get; }

    protected List<string> Sounds { get; } = new();

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Registers the window, builds it as its own root under the UI root, initialises and updates it.</summary>
    protected VLWContainer Open(VLWContainerModel window)
    {
        Manager.RegisterWindow([window], "UI/Test");
        var root = new WindowInfo(Manager.GetRegisteredWindow(window.Id!)).GetCopy();
        root.UISceneObject!.transform.SetParent(Root.transform, false);
        root.OnInit(false);
        root.ResolveAsset();
        root.Update();
        return root;
    }

    /// <summary>Moves the mouse to a screen point (pixels from the bottom-left), sets the left button and runs a frame.</summary>
    protected void Pointer(float x, float y, bool held)
    {
        Host.Backend.Input.mousePosition = new Vector2(x, y);
        Host.Backend.Input.SetMouseButton(0, held);
        Host.Step();
    }

    /// <summary>A press and a release at the same point, a frame each, then a frame for what follows.</summary>
    protected void Tap(float x, float y)
    {
        Pointer(x, y, held: false);
        Pointer(x, y, held: true);
        Pointer(x, y, held: false);
    }

    protected static VLWContainer Bare(string id, float width = 1000f, float height = 500f) => new() { Id = id, Width = width, Height = height };
}

/// <summary>A sound engine that knows every id and writes down what it is asked to play.</summary>
internal sealed class SoundRecorder(List<string> played) : ISoundManagerInterface
{
    public float SFXVolume { get; set; }

    public float BGMVolume { get; set; }

    public bool HasSoundId(string soundId) => true;

    public PlayingSound? Play(string soundId, bool multipleInstances, Transform? emitter, float delay)
    {
        played.Add(soundId);
        return null;
    }

    public PlayingSound? Play(string soundId, bool multipleInstances, Vector3 pos, float delay) => Play(soundId, multipleInstances, (Transform?)null, delay);
}
