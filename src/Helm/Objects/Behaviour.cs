using System.Runtime.CompilerServices;

namespace Helm;

/// <summary>
/// A component that can be enabled and disabled and that the engine calls back. Override only the callbacks
/// you need: the frame loop keeps one list per callback and puts a behaviour only in the lists of the
/// callbacks its class overrides.
/// <para><b>Lifecycle.</b></para>
/// <list type="number">
/// <item><c>Awake</c>: once, inside <see cref="SceneObject.AddComponent{T}"/>, a blueprint's instantiation or a
/// scene's load, as soon as the object is active in the hierarchy (else when it first becomes active).
/// It runs before any other callback of this behaviour; it may add components, create and destroy objects
/// and start routines.</item>
/// <item><c>OnEnable</c>: right after <c>Awake</c>, and each time the behaviour becomes enabled while its object is
/// active in the hierarchy (<see cref="enabled"/> set, <see cref="SceneObject.SetActive"/>, re-parenting).</item>
/// <item><c>Start</c>: once, at the beginning of the first frame that begins with the behaviour enabled and active,
/// before its first <c>FixedUpdate</c> or <c>Update</c>.</item>
/// <item>Each frame, in the phases of <see cref="FramePhase"/>: <c>FixedUpdate</c> (zero or more fixed steps),
/// <c>Update</c>, routines resume, <c>LateUpdate</c>, end-of-frame waits resume, deferred destruction, then
/// <c>OnGUI</c> in the drawing pass (screen text through <see cref="Gui"/> only there). Behaviours are called
/// in the order they were enabled.</item>
/// <item><c>OnDisable</c>: when the behaviour stops being enabled and active, and before <c>OnDestroy</c>.
/// Its routines end here.</item>
/// <item><c>OnDestroy</c>: once, when the behaviour or its object is destroyed (at the end of the frame of
/// <see cref="HelmObject.Destroy"/>), only if <c>Awake</c> ran.</item>
/// <item><c>OnApplicationPause(bool)</c>, <c>OnApplicationFocus(bool)</c>, <c>OnApplicationQuit</c>: to every
/// enabled and active behaviour when the window is minimised or restored, loses or gains focus, or the
/// application quits.</item>
/// </list>
/// <para>Anything may be changed inside any callback. The lists the loop walks are never changed during a
/// pass: a behaviour enabled during a pass joins the lists after that pass; one disabled or destroyed during
/// a pass is not called again. Waking, enabling, disabling and destroying an object's components visit the
/// components it had when the walk began: one destroyed by a callback is skipped, one added is handled by its
/// own <see cref="SceneObject.AddComponent{T}"/>. Callbacks are listed in one table and reach this class through
/// one guarded dispatcher. An exception escaping a callback is logged through <see cref="HelmLog"/>
/// (and raised as <see cref="Application.unhandledException"/>); the other behaviours go on.</para>
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool enabledFlag = true;

    internal readonly Callbacks callbacks;
    internal bool awoken;
    internal bool started;
    internal bool startQueued;

    /// <summary>True between <c>OnEnable</c> and <c>OnDisable</c>.</summary>
    internal bool enabledActive;

    /// <summary>Bit per callback list: the lists the behaviour wants to be in, and those it is in.</summary>
    internal int wantedLists;
    internal int presentLists;
    internal List<Routine>? routines;

    protected Behaviour()
    {
        callbacks = CallbackTable.For(GetType());
    }

    /// <summary>
    /// Finds, for every behaviour class of <paramref name="assembly"/>, the callbacks it overrides (a lookup made
    /// once per class, at its first object): a worker can make them all while the main thread does other work.
    /// </summary>
    public static void PrepareClasses(System.Reflection.Assembly assembly) => CallbackTable.Prepare(assembly);

    /// <summary>Enabled behaviours on active objects are updated; setting it runs <c>OnEnable</c> or <c>OnDisable</c>.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value || IsDestroyed)
            {
                return;
            }

            enabledFlag = value;
            var world = HelmWorld.Current;
            world.enabledVersion++;
            if (!value && this is BoxCollider)
            {
                world.boxDisabledBefore = HelmObject.lastGivenInstanceId;
            }

            world.lifecycle.RefreshBehaviour(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledActive;

    /// <summary>
    /// Starts a routine on this behaviour: its first step runs inside this call; later steps are resumed by the
    /// frame loop according to what it yields. The routine ends with this behaviour (disabled or destroyed).
    /// </summary>
    public Routine StartCoroutine(IEnumerator routine) => HelmWorld.Current.routines.Start(this, routine);

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops the routine that was started with this enumerator.</summary>
    public void StopCoroutine(IEnumerator routine)
    {
        if (routines is null)
        {
            return;
        }

        for (var i = 0; i < routines.Count; i++)
        {
            if (ReferenceEquals(routines[i].root, routine))
            {
                routines[i].Stop();
            }
        }
    }

    public void StopAllCoroutines()
    {
        if (routines is null)
        {
            return;
        }

        for (var i = 0; i < routines.Count; i++)
        {
            routines[i].Stop();
        }

        routines.Clear();
    }

    /// <summary>Once, when the behaviour is made on an active object (or its object first becomes active); before any other callback.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Each time the behaviour becomes enabled and active, the first time right after <c>Awake</c>.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Once, at the start of the first frame the behaviour begins enabled and active, before its first update.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Each fixed step of the frame, zero or more times, before the physics step.</summary>
    protected virtual void FixedUpdate()
    {
    }

    /// <summary>Once a frame, after the input phase and the fixed steps.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>Once a frame, after every update, the routines and the animation.</summary>
    protected virtual void LateUpdate()
    {
    }

    /// <summary>Once a frame in the drawing pass: the only place to draw screen text through <see cref="Gui"/>.</summary>
    protected virtual void OnGUI()
    {
    }

    /// <summary>When the behaviour stops being enabled and active, and before <c>OnDestroy</c>; its routines end here.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Once, at the end of the frame the behaviour or its object was destroyed in, if <c>Awake</c> ran.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>The window was minimised (<paramref name="paused"/> true) or restored.</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>The window gained (<paramref name="focused"/> true) or lost the focus.</summary>
    protected virtual void OnApplicationFocus(bool focused)
    {
    }

    /// <summary>The application is quitting.</summary>
    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>Lets engine components join their own registries (cameras, renderers) when they become enabled.</summary>
    internal virtual void EngineEnable()
    {
    }

    internal virtual void EngineDisable()
    {
    }

    /// <summary>Calls the callback of <paramref name="message"/>; only <see cref="MessageDispatcher"/> calls it, inside its guard.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Receive(Message message)
    {
        switch (message)
        {
            case Message.Update:
                Update();
                break;
            case Message.FixedUpdate:
                FixedUpdate();
                break;
            case Message.LateUpdate:
                LateUpdate();
                break;
            case Message.OnGUI:
                OnGUI();
                break;
            case Message.Awake:
                Awake();
                break;
            case Message.OnEnable:
                OnEnable();
                break;
            case Message.Start:
                Start();
                break;
            case Message.OnDisable:
                OnDisable();
                break;
            case Message.OnDestroy:
                OnDestroy();
                break;
            case Message.OnApplicationQuit:
                OnApplicationQuit();
                break;
            case Message.OnPreRender:
                OnPreRender();
                break;
            case Message.OnPostRender:
                OnPostRender();
                break;
            case Message.OnBecameVisible:
                OnBecameVisible();
                break;
            case Message.OnBecameInvisible:
                OnBecameInvisible();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(message), message, "The message takes an argument.");
        }
    }

    internal void Receive(Message message, bool flag)
    {
        switch (message)
        {
            case Message.OnApplicationPause:
                OnApplicationPause(flag);
                break;
            case Message.OnApplicationFocus:
                OnApplicationFocus(flag);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(message), message, "The message takes no flag.");
        }
    }
}
