/*
 * Push narrows each rectangle to the one beneath it, so the top entry is already the complete clip
 * and Pop need only reapply the new top.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gemfall.Engine.Raylib;

/// <summary>Nested scissor rectangles (a list inside the view inside the window); Raylib keeps only one.</summary>
internal sealed class ClipStack
{
    readonly List<Rectangle> _stack = new(8);

    public void Push(Rectangle r)
    {
        if (_stack.Count > 0) r = Intersect(_stack[^1], r);
        _stack.Add(r);
        Apply(r);
    }

    public void Pop()
    {
        _stack.RemoveAt(_stack.Count - 1);
        if (_stack.Count > 0) Apply(_stack[^1]);
        else EndScissorMode();
    }

    static void Apply(Rectangle r)
    {
        // Rounds outward to whole pixels, keeping partly covered edges: X 10.4 with width 5.2
        // gives x 10 and w 6.
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.X + r.Width) - x), h = Math.Max(0, (int)MathF.Ceiling(r.Y + r.Height) - y);
        BeginScissorMode(x, y, w, h);
    }

    static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        // Rectangles that do not overlap give a zero size, never a negative one.
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
