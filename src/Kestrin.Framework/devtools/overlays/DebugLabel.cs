using System.Numerics;
using Helm;

namespace Framework.DebugHelpers;

/// <summary>A world-space debug label hook that scripts may call; it draws nothing in a built game.</summary>
public sealed class DebugLabel : Behaviour
{
    public static void Debug(string _text, Vector3 _pos, float _time, float _size)
    {
    }

    public static void DrawLabel(Vector3 _pos, float _size, string _label, Vector2 _offset, Color _color, bool useCameraAngleAsAlpha)
    {
    }
}

/// <summary>A hook tracker that scripts may call; it keeps no record.</summary>
public static class HooksTracker
{
    public static void StartTracking(object c, string m, Delegate fct)
    {
    }

    public static void StopTracking(object c, string m, Delegate fct)
    {
    }
}
