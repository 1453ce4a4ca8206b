using System.Numerics;

namespace Gemfall.Engine;

/// <summary>What an input source reports for one frame: pointer in pixels (origin bottom-left, y up), buttons and keys.</summary>
public struct InputFrame
{
    public Vector2 pointer;
    public bool pointerHeld;
    /// <summary>The pointer went down and up again within this frame (a fast tap).</summary>
    public bool tappedWithinFrame;
    public float wheel;
    public KeyCode keyPressed;
}
