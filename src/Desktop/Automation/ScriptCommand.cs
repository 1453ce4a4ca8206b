using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Desktop;

/// <summary>
/// One line of a script. Points are in layout units of the 1280 x 720 canvas with the origin at the
/// top-left (as in a screenshot), or in world units for the "world" actions.
/// </summary>
public sealed record ScriptCommand(int line, double at, ScriptAction action)
{
    public string text { get; init; } = "";
    public Vector2 from { get; init; }
    public Vector2 to { get; init; }
    /// <summary>A drag's seconds; a wheel's notches (positive away from the player, as a wheel reports them).</summary>
    public float duration { get; init; }
    public KeyCode key { get; init; }
}
