namespace Helm;

/// <summary>
/// Which renderers some camera sees. Once a frame, before the views are taken, each enabled renderer is visible
/// when its bounds meet the view volume of at least one enabled camera whose culling mask has the renderer's layer.
/// Renderers whose state changed tell their objects (<c>OnBecameVisible</c>, <c>OnBecameInvisible</c>) after every
/// renderer has been tested, so a callback that moves, enables or disables anything cannot disturb the test.
/// A renderer disabled while visible is told it became invisible at the next test.
/// Only the renderers someone observes are tested, drawn frame or not: those on an object with a behaviour that
/// hears the two callbacks, and those whose <see cref="Renderer.isVisible"/> was read (the backend draws every
/// enabled renderer, so nothing else reads the answer). One that starts to be observed after frames left it out is
/// tested at once against the last frame's views, without a callback, so it goes on from the state a test at every
/// frame would have left it in. While no enabled renderer is observed, a frame walks only the renderers enabled
/// since the last test: every other one was left out already and stays so.
/// </summary>
internal sealed class RendererVisibility
{
    private readonly List<ViewVolume> volumes = new();
    private readonly List<MeshRenderer> changed = new();
    private readonly List<MeshRenderer> disabled = new();

    // The renderers enabled since the last test, up to the list's first capacity (more and the next test walks them all).
    private readonly List<MeshRenderer> enabledSince = new(64);

    // How many enabled renderers someone observes; and whether the last test left out every enabled one nobody observes.
    private int observedEnabled;
    private bool unobservedLeftOut;

    /// <summary>Keeps room for <paramref name="count"/> renderers in the lists a test fills, so that many enabled allocate nothing.</summary>
    public void Reserve(int count)
    {
        disabled.EnsureCapacity(count);
        changed.EnsureCapacity(count);
    }

    public void RendererEnabled(MeshRenderer renderer)
    {
        if (Observed(renderer))
        {
            observedEnabled++;
        }

        if (enabledSince.Count < enabledSince.Capacity)
        {
            enabledSince.Add(renderer);
        }
        else
        {
            unobservedLeftOut = false;
        }
    }

    public void RendererDisabled(MeshRenderer renderer)
    {
        if (Observed(renderer))
        {
            observedEnabled--;
        }

        if (renderer.seen)
        {
            disabled.Add(renderer);
        }
    }

    /// <summary><see cref="Renderer.isVisible"/> is read for the first time: the renderer is tested from now on.</summary>
    public void FirstRead(Renderer renderer)
    {
        if (Listed(renderer) && !renderer.sceneObject.hearsVisibility)
        {
            observedEnabled++;
        }

        renderer.visibilityRead = true;
        CatchUp(renderer);
    }

    /// <param name="cameras">The enabled cameras.</param>
    /// <param name="renderers">The enabled renderers, in the order they were enabled.</param>
    public void Update(List<Camera> cameras, List<MeshRenderer> renderers)
    {
        volumes.Clear();
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            volumes.Add(new ViewVolume(MatrixMath.Multiply(camera.worldToCameraMatrix, camera.projectionMatrix), camera.cullingMask));
        }

        if (observedEnabled > 0 || !unobservedLeftOut)
        {
            TestObserved(renderers);
        }
        else
        {
            // Nobody observes an enabled renderer: the walk would leave every one out, and all but these are already.
            for (var i = 0; i < enabledSince.Count; i++)
            {
                if (Listed(enabledSince[i]))
                {
                    enabledSince[i].visibilitySkipped = true;
                }
            }
        }

        enabledSince.Clear();
        for (var i = 0; i < disabled.Count; i++)
        {
            var renderer = disabled[i];
            if (renderer.seen && !renderer.isActiveAndEnabled)
            {
                renderer.seen = false;
                changed.Add(renderer);
            }
        }

        disabled.Clear();

        // Only a renderer seen here can be listed as disabled before the next test: room for all of them at once.
        disabled.EnsureCapacity(renderers.Count);
        for (var i = 0; i < changed.Count; i++)
        {
            var renderer = changed[i];
            MessageDispatcher.SendToObject(renderer.sceneObject, renderer.seen ? Message.OnBecameVisible : Message.OnBecameInvisible);
        }

        changed.Clear();

        // Each renderer is listed at most once, and every one listed is enabled now or was at this test.
        changed.EnsureCapacity(renderers.Count);
    }

    /// <summary>Tests every enabled renderer someone observes, and leaves the others out.</summary>
    private void TestObserved(List<MeshRenderer> renderers)
    {
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.visibilityRead && !renderer.sceneObject.hearsVisibility)
            {
                renderer.visibilitySkipped = true;
                continue;
            }

            renderer.visibilitySkipped = false;
            var visible = Seen(renderer.bounds, 1 << renderer.sceneObject.layer);
            if (visible != renderer.seen)
            {
                renderer.seen = visible;
                changed.Add(renderer);
            }
        }

        unobservedLeftOut = true;
    }

    /// <summary>A behaviour that hears visibility joined the object: its renderers left out so far are brought up to date.</summary>
    public void ListenerAdded(SceneObject owner)
    {
        var heard = owner.hearsVisibility;
        owner.hearsVisibility = true;
        var components = owner.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Renderer renderer)
            {
                if (!heard && !renderer.visibilityRead && Listed(renderer))
                {
                    observedEnabled++;
                }

                CatchUp(renderer);
            }
        }
    }

    /// <summary>Tests a renderer that frames left out against the last frame's views, without a callback.</summary>
    public void CatchUp(Renderer renderer)
    {
        if (!renderer.visibilitySkipped)
        {
            return;
        }

        renderer.visibilitySkipped = false;
        renderer.seen = renderer.isActiveAndEnabled && Seen(renderer.bounds, 1 << renderer.sceneObject.layer);
    }

    private static bool Observed(Renderer renderer) => renderer.visibilityRead || renderer.sceneObject.hearsVisibility;

    /// <summary>Whether the renderer is in the world's list of enabled renderers.</summary>
    private static bool Listed(Renderer renderer) => renderer is IListed { listIndex: >= 0 };

    private bool Seen(in Bounds bounds, int layerBit)
    {
        for (var i = 0; i < volumes.Count; i++)
        {
            var volume = volumes[i];
            if ((volume.cullingMask & layerBit) != 0 && volume.Meets(bounds))
            {
                return true;
            }
        }

        return false;
    }
}
