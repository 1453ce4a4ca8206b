using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Desktop;

/// <summary>
/// One line of a script. Points are in layout units of the 1280 x 720 canvas with the origin at the
/// top-left (as in a screenshot), or in world units for the "world" actions.
/// </summary>
public sealed record ScriptCommand(int Line, double At, ScriptAction Action)
{
    public string Text { get; init; } = "";
    public Vector2 From { get; init; }
    public Vector2 To { get; init; }
    /// <summary>A drag's seconds; a wheel's notches (positive away from the player, as a wheel reports them).</summary>
    public float Duration { get; init; }
    public KeyCode Key { get; init; }
}
