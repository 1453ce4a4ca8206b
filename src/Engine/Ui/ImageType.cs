/*
 * Drawing modes for Image, whose type field starts as Simple.
 */
namespace Gemfall.Engine;

public enum ImageType { Simple, Sliced, Filled }
