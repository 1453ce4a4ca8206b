/*
 * Maps a gem colour to the three shades and the distance field that GemPainter paints with;
 * FeelPainter mixes its effect tints from the same shades. Each call builds a new record, so
 * callers fetch it once per picture, not per pixel.
 */
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>A gem colour's palette and outline: each colour has a shape of its own, so it reads without colour vision.</summary>
internal sealed record GemLook(Color dark, Color mid, Color light, ShapeField shape)
{
    /// <summary>
    /// Orange and Blue both use a four-sided Regular shape and differ mainly by the angle, 45
    /// against 90. The last arm serves None, which is the rainbow's look, and also catches values
    /// without an arm.
    /// </summary>
    public static GemLook For(GemColor color) => color switch
    {
        GemColor.Green => new(Color.Hex("#0B6B3A"), Color.Hex("#22C265"), Color.Hex("#9CFFB8"), ShapeField.Regular(6, 0.9f, 90f, 0.06f)),
        GemColor.Purple => new(Color.Hex("#4A1680"), Color.Hex("#9B47E6"), Color.Hex("#E6B8FF"), ShapeField.Regular(3, 1.02f, 90f, 0.12f)),
        GemColor.Yellow => new(Color.Hex("#8A5A00"), Color.Hex("#FFC81F"), Color.Hex("#FFF6B0"), ShapeField.Star(5, 1.0f, 0.5f, 0.07f)),
        GemColor.Orange => new(Color.Hex("#8C3300"), Color.Hex("#FF7A1F"), Color.Hex("#FFD0A0"), ShapeField.Regular(4, 0.98f, 45f, 0.14f)),
        GemColor.Red => new(Color.Hex("#7A0A1E"), Color.Hex("#EE2B47"), Color.Hex("#FFB3BF"), ShapeField.Heart(0.96f, 0.04f)),
        GemColor.Blue => new(Color.Hex("#0A3A8C"), Color.Hex("#2E8CFF"), Color.Hex("#B3E0FF"), ShapeField.Regular(4, 0.98f, 90f, 0.08f, 1f)),
        _ => new(Color.Hex("#3A3A4A"), Color.Hex("#CCCCDD"), Color.Hex("#FFFFFF"), ShapeField.Regular(8, 0.9f, 22.5f, 0.05f)),
    };
}
