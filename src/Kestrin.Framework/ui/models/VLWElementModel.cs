namespace Framework.VelmWin;

/// <summary>The base of every window model: layout, look, script and behaviours of one element.</summary>
public abstract class VLWElementModel
{
    protected VLWElementModel()
    {
    }

    public List<VLWBehaviorModel>? VLWBehaviors { get; set; } = new();

    public float X { get; set; }

    public float Y { get; set; }

    public string? Id { get; set; }

    public float Width { get; set; } = 200f;

    public float Height { get; set; } = 50f;

    public string? Script { get; set; }

    public float XRotation { get; set; }

    public float YRotation { get; set; }

    public float ZRotation { get; set; }

    public float XScale { get; set; } = 1f;

    public float YScale { get; set; } = 1f;

    public float Opacity { get; set; } = 1f;

    public float TouchTolerance { get; set; } = 1f;

    public string? Anchor { get; set; }

    public bool AutoScaleWithAspectRatio { get; set; }

    public bool AutoPositionWithAspectRatio { get; set; }

    public float RightMargin { get; set; }

    public float LeftMargin { get; set; }

    public float TopMargin { get; set; }

    public float BottomMargin { get; set; }

    public int BorderXPadding { get; set; }

    public int BorderYPadding { get; set; }

    public string? StretchId { get; set; }

    public VLWStretch StretchStyle { get; set; } = VLWStretch.Both;

    public string? Color { get; set; }

    public string? Style { get; set; }

    public bool Enabled { get; set; } = true;

    public bool Visible { get; set; } = true;
}

/// <summary>A window behaviour named by its type.</summary>
public class VLWBehaviorModel
{
    public string? Type { get; set; }
}

/// <summary>An element with ordered children; every window root is one.</summary>
public class VLWContainerModel : VLWElementModel
{
    public List<VLWElementModel>? Children { get; set; } = new();
}
