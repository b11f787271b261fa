using System.Numerics;
using Framework.AssetManagement;
using Framework.Device;
using Framework.VelmWin;
using Helm;

namespace Framework.UI;

/// <summary>3D objects placed in window containers, cloned from blueprints or given, on the UI layer.</summary>
public static partial class UIUtils
{
    /// <summary>The engine layer the UI camera draws.</summary>
    public const string UILayerName = "UI";

    /// <summary>The render queue placed objects draw in: that of transparent UI, so they sort with the widgets.</summary>
    public const int SceneObjectRenderQueue = 3000;

    /// <summary>How far in front of its container a placed object stands.</summary>
    public static readonly Vector3 SceneObjectOffset = new(0f, 0f, -130f);

    public static void AddSceneObjectToContainer(SceneObject obj, VLWElement? container) => AddSceneObjectToContainer(obj, container, true, 0);

    /// <summary>
    /// Puts the object under the container's scene object, in front of it, at the scale it had under the UI root,
    /// drawing in the queue of transparent UI (<paramref name="renderQ"/> is not read), on the UI layer with all
    /// its children; with <paramref name="useSort"/> it sorts in front of the container's widgets.
    /// </summary>
    public static void AddSceneObjectToContainer(SceneObject obj, VLWElement? container, bool useSort, int renderQ)
    {
        PlaceInContainer(obj, container, SceneObjectOffset, true);
        AddAllChildrenToUI(obj);
        if (useSort && obj.GetComponent<VLWSortBehavior>() is null)
        {
            var sort = obj.AddComponent<VLWSortBehavior>();
            sort.Target = container;
            sort.Type = RenderType.FRONT;
        }
    }

    /// <summary>Puts the object under the container's scene object at <paramref name="localPosition"/>, its render queue and sorting left alone.</summary>
    public static void AddSceneObjectToContainer(SceneObject obj, VLWElement? container, Vector3 localPosition)
    {
        PlaceInContainer(obj, container, localPosition, false);
        AddAllChildrenToUI(obj);
    }

    /// <summary>
    /// A clone of the blueprint at <paramref name="path"/> (".blueprint" added when missing) placed in the container.
    /// A missing blueprint gives an inactive cube named after this call, placed all the same; an asset that is no
    /// object template gives none and places nothing.
    /// </summary>
    public static SceneObject? AddBlueprintToContainer(string path, VLWElement? container, bool clear, bool useSort, int renderQ) =>
        AddTemplateToContainer(path, container, clear, useSort, renderQ, MissingFromBlueprint, static template => HelmObject.Instantiate(template));

    /// <summary>As <see cref="AddBlueprintToContainer"/>, the object made by <paramref name="instanciateFunc"/> from the template; no function, template or object gives the inactive cube.</summary>
    public static SceneObject? AddBlueprintToContainerCustom(Func<Blueprint, SceneObject?>? instanciateFunc, string path, VLWElement? container, bool clear, bool useSort, int renderQ) =>
        AddTemplateToContainer(path, container, clear, useSort, renderQ, MissingFromCustom, instanciateFunc);

    private static SceneObject? AddTemplateToContainer(
        string path, VLWElement? container, bool clear, bool useSort, int renderQ, string missingName, Func<Blueprint, SceneObject?>? instanciate)
    {
        var id = path.EndsWith(VLWSprite.BlueprintExtension, StringComparison.Ordinal) ? path : path + VLWSprite.BlueprintExtension;
        var assets = AssetManager.Instance;
        assets?.GetAsset(id, true);
        var template = assets?.TryGetAsset(id);
        SceneObject? obj;
        if (template is null)
        {
            obj = MissingPlaceholder(missingName);
        }
        else if (template is not Blueprint blueprint)
        {
            return null;
        }
        else
        {
            obj = instanciate?.Invoke(blueprint) ?? MissingPlaceholder(missingName);
        }

        if (clear)
        {
            ClearContainer(container);
        }

        AddSceneObjectToContainer(obj, container, useSort, renderQ);
        return obj;
    }

    private const string MissingFromBlueprint = "MissingReference from AddBlueprintToContainer";
    private const string MissingFromCustom = "MissingReference from AddBlueprintToContainerCustom";

    private static SceneObject MissingPlaceholder(string name)
    {
        var cube = SceneObject.CreatePrimitive(PrimitiveType.Cube);
        cube.name = name;
        cube.SetActive(false);
        return cube;
    }

    // The object's scale is taken relative to the UI root's, so it keeps its size once inside the scaled UI tree.
    private static void PlaceInContainer(SceneObject obj, VLWElement? container, Vector3 localPosition, bool transparentQueue)
    {
        var scale = obj.transform.localScale / (VLWWindowManager.Instance?.UIRoot?.transform.localScale ?? Vector3.One);
        if (container is null || container.IsDestroyed || container.UISceneObject is not { } parent)
        {
            return;
        }

        var transform = obj.transform;
        transform.SetParent(parent.transform, true);
        transform.localScale = scale;
        transform.localPosition = localPosition;
        if (transparentQueue)
        {
            obj.SetRenderQueue(SceneObjectRenderQueue);
        }

        obj.layer = LayerMask.NameToLayer(UILayerName);
    }

    /// <summary>Every object below <paramref name="obj"/>, at any depth, onto the UI layer; the object itself keeps its layer.</summary>
    public static void AddAllChildrenToUI(SceneObject obj)
    {
        var layer = LayerMask.NameToLayer(UILayerName);
        var transform = obj.transform;
        for (var i = 0; i < transform.childCount; i++)
        {
            SetLayerRecursively(transform.GetChild(i).sceneObject, layer);
        }
    }

    private static void SetLayerRecursively(SceneObject obj, int layer)
    {
        obj.layer = layer;
        var transform = obj.transform;
        for (var i = 0; i < transform.childCount; i++)
        {
            SetLayerRecursively(transform.GetChild(i).sceneObject, layer);
        }
    }
}
