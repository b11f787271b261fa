/*
 * Picks the template for an item's data, and builds, hides and recycles the windows made from it.
 * Templates are cached by window name and, when a type is given, by data type as well. The pools
 * that ShowItem creates use BuildWindow to make a window and ResetWindow for one given back, so a
 * template must be registered under a window id before a window of that id is built.
 */
using System.Numerics;

namespace Framework.VelmWin;

/// <summary>The template windows of the items' data, and the pools of windows built from them.</summary>
public sealed partial class VLWScrollContent
{
    private void ResetPool()
    {
        foreach (var pool in _elementsPools.Values)
        {
            pool.Reset();
        }
    }

    private VLWScrollItemTemplate RegisterTemplate(string window, Type? type)
    {
        // Scale and spacing are read from _parameters here, so the template is given the values in
        // force when it is registered.
        var template = new VLWScrollItemTemplate(window, FindTemplate(window), _parameters?.Scale ?? Vector2.One, _parameters?.BetweenSpace ?? Vector2.Zero);
        _templatesMap[window] = template;
        if (type is not null)
        {
            _templatesByType[type] = template;
        }

        return template;
    }

    private static VLWElementModel FindTemplate(string window) => ScrollElementTemplateManager.GetTemplate(window);

    /// <summary>
    /// Tries the data's exact runtime type first, then ResolveWindow, then the single windowModel.
    /// A type registered for a base class does not match a derived object. When ResolveWindow is
    /// set its answer is final: a null from it gives no template, and windowModel is not tried.
    /// </summary>
    private VLWScrollItemTemplate? GetTemplate(object? data)
    {
        if (data is not null && _templatesByType.TryGetValue(data.GetType(), out var byType))
        {
            return byType;
        }

        if (_parameters?.ResolveWindow is { } resolve)
        {
            return resolve(data) is { } window ? (_templatesMap.TryGetValue(window, out var known) ? known : RegisterTemplate(window, null)) : null;
        }

        if (_parameters?.windowModel is { } model)
        {
            var id = model.Id ?? string.Empty;
            if (!_templatesMap.TryGetValue(id, out var byModel))
            {
                byModel = new VLWScrollItemTemplate(id, model, _parameters.Scale, _parameters.BetweenSpace);
                _templatesMap[id] = byModel;
            }

            return byModel;
        }

        return null;
    }

    /// <summary>The object's name with ".reset" appended, made once per name so a window given back allocates nothing.</summary>
    private string ResetName(string name)
    {
        if (!_resetNames.TryGetValue(name, out var reset))
        {
            reset = name + ".reset";
            _resetNames[name] = reset;
        }

        return reset;
    }

    /// <summary>Hides a window given back to its pool and pushes it a million units out of view.</summary>
    private void ResetWindow(VLWElement window)
    {
        window.Visible = false;
        if (window.UISceneObject is { } sceneObject)
        {
            sceneObject.name = ResetName(sceneObject.name);
        }

        if (_parent is not null)
        {
            // The push goes across the scroll axis. Place rewrites all four margins when the
            // window is shown again, which undoes it.
            if (IsHorizontal)
            {
                window.TopMargin = 1000000f;
            }
            else
            {
                window.LeftMargin = 1000000f;
            }
        }

        window.UpdateTransform();
    }

    private VLWElement BuildWindow(string windowId)
    {
        if (!_templatesMap.TryGetValue(windowId, out var template))
        {
            throw new InvalidOperationException(string.Format("Failed to find window '{0}'", windowId));
        }

        var window = VLWFactory.Create(template.Element);
        SetColliderOnItem(window);
        window.OnInit(false);
        window.ResolveAsset();
        // Goes straight to the base method, so an AddChild override in this class would not run
        // for item windows.
        base.AddChild(window);
        return window;
    }
}
