/*
 * Names the actions ScriptParser reads and ScriptPlayer expands into timed steps.
 */
namespace Gemfall.Desktop;

public enum ScriptAction { Click, Tap, Press, Move, Release, Drag, TapWorld, DragWorld, Key, Wheel, Screenshot, Mark, Resize, Quit }
