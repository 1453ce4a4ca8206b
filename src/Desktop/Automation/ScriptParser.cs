/*
 * Turns script text into a time-ordered list of ScriptCommand records that ScriptPlayer can
 * expand. Load reads the file and passes its lines to Parse, which strips comments, parses line by
 * line and sorts the result. ParseLine checks the time first, then picks the action, and small
 * helpers check argument counts, numbers and key names. A bad line throws, so the first one ends
 * the parse and no partial list comes back.
 */
using System.Globalization;
using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Desktop;

/// <summary>
/// Reads a script: one command per line, "TIME ACTION ARGS", times in seconds of unscaled time since
/// the start; blank lines and "#" comments are skipped. A bad line is a <see cref="UsageException"/>
/// that names its line number.
/// </summary>
public static class ScriptParser
{
    public static IReadOnlyList<ScriptCommand> Load(string path)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--script {path}: {e.Message}");
        }
        try { return Parse(lines); }
        catch (UsageException e) { throw new UsageException($"{path}: {e.Message}"); }
    }

    /// <summary>The commands in time order (lines with equal times keep their order).</summary>
    public static IReadOnlyList<ScriptCommand> Parse(IReadOnlyList<string> lines)
    {
        var commands = new List<ScriptCommand>();
        for (int i = 0; i < lines.Count; i++)
        {
            // Counts raw lines from 1, blank and comment lines included, so the number matches
            // what an editor shows.
            var command = ParseLine(StripComment(lines[i]), i + 1);
            if (command is not null) commands.Add(command);
        }
        return commands.OrderBy(c => c.At).ToList(); // OrderBy is stable
    }

    static string StripComment(string line)
    {
        // The first # cuts the line wherever it stands, so an object name or file name in a script
        // cannot contain one.
        int hash = line.IndexOf('#');
        return (hash >= 0 ? line[..hash] : line).Trim();
    }

    static ScriptCommand? ParseLine(string line, int n)
    {
        if (line.Length == 0) return null;
        // A null separator splits on any white space, tabs included, and runs of it count as one
        // gap.
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length < 2) throw Bad(n, "expected \"TIME ACTION ...\"");
        // Invariant culture reads "2.5" alike on every machine. The finite check is needed because
        // "NaN" parses and would pass the test for negative times.
        if (!double.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var at) || !double.IsFinite(at) || at < 0)
            throw Bad(n, $"\"{words[0]}\" is not a time in seconds (0 or more)");
        // Actions match in any case; words[1] stays as typed because Rest searches the line for
        // it.
        var verb = words[1].ToLowerInvariant();
        var args = words.AsSpan(2);

        switch (verb)
        {
            case "click": return new(n, at, ScriptAction.Click) { Text = Rest(line, words, n, "click needs a button's object name") };
            case "screenshot": return new(n, at, ScriptAction.Screenshot) { Text = Rest(line, words, n, "screenshot needs a file name") };
            case "mark": return new(n, at, ScriptAction.Mark) { Text = Rest(line, words, n, "mark needs a text") };
            case "quit": Count(args, 0, n, verb); return new(n, at, ScriptAction.Quit);
            case "key": Count(args, 1, n, verb); return new(n, at, ScriptAction.Key) { Key = Key(args[0], n) };
            case "tap": Count(args, 2, n, verb); return new(n, at, ScriptAction.Tap) { From = Point(args, 0, n) };
            case "press": Count(args, 2, n, verb); return new(n, at, ScriptAction.Press) { From = Point(args, 0, n) };
            case "move": Count(args, 2, n, verb); return new(n, at, ScriptAction.Move) { From = Point(args, 0, n) };
            case "release": Count(args, 2, n, verb); return new(n, at, ScriptAction.Release) { From = Point(args, 0, n) };
            case "wheel":
                Count(args, 3, n, verb);
                return new(n, at, ScriptAction.Wheel) { From = Point(args, 0, n), Duration = Number(args[2], n) };
            case "tapworld": Count(args, 2, n, verb); return new(n, at, ScriptAction.TapWorld) { From = Point(args, 0, n) };
            case "drag":
            case "dragworld":
                // Start x and y, end x and y, then seconds. Zero seconds is allowed: the player
                // still makes one move.
                Count(args, 5, n, verb);
                var seconds = Number(args[4], n);
                if (seconds < 0) throw Bad(n, "a drag's duration cannot be negative");
                return new(n, at, verb == "drag" ? ScriptAction.Drag : ScriptAction.DragWorld)
                {
                    From = Point(args, 0, n), To = Point(args, 2, n), Duration = seconds,
                };
            case "resize":
                Count(args, 2, n, verb);
                var size = Point(args, 0, n);
                // The player casts the size to int, so fractions are refused here instead of being
                // cut off there.
                if (size.X < 1 || size.Y < 1 || size.X != MathF.Floor(size.X) || size.Y != MathF.Floor(size.Y))
                    throw Bad(n, "resize needs a width and a height in whole pixels");
                return new(n, at, ScriptAction.Resize) { From = size };
            default:
                throw Bad(n, $"unknown action \"{words[1]}\" (click, tap, press, move, release, drag, wheel, tapworld, dragworld, key, screenshot, resize, quit)");
        }
    }

    /// <summary>Everything after the action word, spaces kept (object names and paths may have spaces).</summary>
    static string Rest(string line, string[] words, int n, string missing)
    {
        if (words.Length < 3) throw Bad(n, missing);
        // For "2.5 click Play Button" the search starts at 3 and finds the action at 4; the text
        // from 9 on, trimmed, is "Play Button". Rejoining the words would lose double spaces.
        int verbAt = line.IndexOf(words[1], words[0].Length, StringComparison.Ordinal); // the line starts with the time
        return line[(verbAt + words[1].Length)..].Trim();
    }

    /// <summary>
    /// Must run before args are indexed: Point and Number read fixed positions and rely on this
    /// exact count.
    /// </summary>
    static void Count(ReadOnlySpan<string> args, int expected, int n, string verb)
    {
        if (args.Length != expected) throw Bad(n, $"{verb} takes {expected} value{(expected == 1 ? "" : "s")}, got {args.Length}");
    }

    static Vector2 Point(ReadOnlySpan<string> args, int i, int n) => new(Number(args[i], n), Number(args[i + 1], n));

    /// <summary>
    /// Also refuses "NaN" and values too large for a float, which parse as infinity.
    /// </summary>
    static float Number(string s, int n) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v : throw Bad(n, $"\"{s}\" is not a number");

    static KeyCode Key(string s, int n) => s.ToLowerInvariant() switch
    {
        "escape" or "esc" => KeyCode.Escape,
        "enter" or "return" => KeyCode.Return,
        "space" => KeyCode.Space,
        "backspace" => KeyCode.Backspace,
        _ => throw Bad(n, $"unknown key \"{s}\" (Escape, Enter, Space, Backspace)"),
    };

    /// <summary>
    /// Returns the exception for the caller to throw, so it also fits inside expressions such as
    /// the switch in Key.
    /// </summary>
    static UsageException Bad(int line, string message) => new($"line {line}: {message}");
}
