/*
 * Pairs a width and a height in pixels, compared by value.
 */
namespace Gemfall.Engine;

public readonly record struct Resolution(int width, int height);
