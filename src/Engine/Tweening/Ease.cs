/*
 * Selects the curve by which Tween.Evaluate turns elapsed fraction into movement.
 */
namespace Gemfall.Engine;

public enum Ease { Linear, OutQuart }
