using System.Numerics;

namespace Gemfall.Engine;

/// <summary>An orthographic camera. Its view keeps the layout's aspect (16:9) inside the window.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Half the view's height in world units.</summary>
    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.08f, 0.06f, 0.14f);
    /// <summary>Moves the drawn picture only (screen shake): converting points and picking ignore it.</summary>
    public System.Numerics.Vector2 drawOffset;

    /// <summary>The player's switch for screen shake: off, every camera draws without its offset.</summary>
    public static bool drawOffsetEnabled = true;

    /// <summary>The first active camera in the loaded scenes.</summary>
    public static Camera? main => World.Objects.FindFirst<Camera>();

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var vp = Screen.viewport;
        float unitsPerPixel = 2f * orthographicSize / vp.height;
        var c = transform.position;
        return new Vector3(c.X + (screen.X - vp.center.X) * unitsPerPixel, c.Y + (screen.Y - vp.center.Y) * unitsPerPixel, screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = Screen.viewport;
        float pixelsPerUnit = vp.height / (2f * orthographicSize);
        var c = transform.position;
        return new Vector3(vp.center.X + (world.X - c.X) * pixelsPerUnit, vp.center.Y + (world.Y - c.Y) * pixelsPerUnit, world.Z);
    }
}
