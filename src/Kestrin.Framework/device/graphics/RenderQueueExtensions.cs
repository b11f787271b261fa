using Helm;

namespace Framework.Device;

/// <summary>Sets the render queue of every material drawn under a scene object.</summary>
public static class RenderQueueExtensions
{
    private const string TransparentType = "Transparent";

    /// <summary>
    /// Gives each renderer of the object, of its children and of their particle systems its own material copies and
    /// sets their queue to <paramref name="newRenderQueue"/>, one more for materials tagged "Transparent", so
    /// transparent surfaces keep drawing after the opaque ones of the same queue. Returns the object.
    /// </summary>
    public static SceneObject SetRenderQueue(this SceneObject obj, int newRenderQueue)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var renderers = new List<Renderer>();
        if (obj.GetComponent<Renderer>() is { } own)
        {
            renderers.Add(own);
        }

        renderers.AddRange(obj.GetComponentsInChildren<Renderer>());
        foreach (var particles in obj.GetComponentsInChildren<ParticleSystem>())
        {
            if (particles.GetComponent<Renderer>() is { } renderer)
            {
                renderers.Add(renderer);
            }
        }

        foreach (var renderer in renderers)
        {
            foreach (var material in renderer.materials)
            {
                var transparent = material.GetTag(Shader.RenderTypeTag, true) == TransparentType;
                material.renderQueue = newRenderQueue + (transparent ? 1 : 0);
            }
        }

        return obj;
    }
}
