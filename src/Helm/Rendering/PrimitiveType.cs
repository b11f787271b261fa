namespace Helm;

/// <summary>The built-in meshes a <see cref="MeshRenderer"/> draws, each one unit across, centred on its object.</summary>
public enum PrimitiveType
{
    Sphere = 0,
    Capsule = 1,
    Cylinder = 2,
    Cube = 3,

    /// <summary>A flat 10 by 10 square in the object's XZ plane, facing +Y.</summary>
    Plane = 4,

    /// <summary>A flat 1 by 1 square in the object's XY plane, facing -Z.</summary>
    Quad = 5,
}

/// <summary>What a camera clears its view to before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>The camera's background colour.</summary>
    SolidColor = 0,

    /// <summary>Only depth: what earlier cameras drew stays.</summary>
    Depth = 1,

    /// <summary>Nothing.</summary>
    Nothing = 2,
}
