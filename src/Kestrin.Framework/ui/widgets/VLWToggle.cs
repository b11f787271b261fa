using Helm;

namespace Framework.VelmWin;

/// <summary>
/// An on/off element over the widget kit's toggle on its blueprint's object: the element's <see cref="Active"/> is
/// pushed to the kit toggle at each update, and the toggle's on-state sprite takes the element's size.
/// </summary>
public class VLWToggle : VLWElement
{
    private readonly Toggle? _toggleComponent;

    public VLWToggle()
        : this(null, null, null)
    {
    }

    public VLWToggle(VLWElement element)
        : this(null, null, element)
    {
    }

    internal VLWToggle(SceneObject? sceneObject, VLWElementModel? model, VLWElement? element)
        : base(sceneObject, model, element)
    {
        if (model is not null)
        {
            Active = model is VLWToggleModel toggleModel && toggleModel.Active;
        }
        else if (element is not null)
        {
            Active = element is VLWToggle source
                ? source.Active
                : throw new ArgumentException("Invalid argument, element is not a VLWToggle", nameof(element));
        }

        _toggleComponent = UISceneObject!.GetComponent<Toggle>();
    }

    /// <summary>The state shown at the next update.</summary>
    public bool Active { get; set; }

    /// <summary>Flips the state and shows it at once.</summary>
    public void Toggle()
    {
        Active = !Active;
        Update();
    }

    public override void DoUpdate()
    {
        base.DoUpdate();
        UpdateUIWidgets();
    }

    public override void UpdateUIWidgets()
    {
        base.UpdateUIWidgets();
        var toggle = _toggleComponent ?? throw new InvalidOperationException("The blueprint of toggle " + Id + " carries no toggle component");
        toggle.value = Active;
        if (toggle.activeSprite is { } sprite)
        {
            sprite.width = (int)Width;
            sprite.height = (int)Height;
        }
    }
}
