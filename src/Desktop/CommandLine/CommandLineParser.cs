/*
 * Turns the argument list into an Options object in one pass from left to right. Parse splits each
 * flag from a value joined to it by "=", then hands the value's text to a small converter that
 * returns it typed or throws a UsageException. The first bad argument therefore ends the parse,
 * and the caller gets complete options or none. Applying them is left to the caller.
 */
using System.Globalization;
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Desktop;

/// <summary>Reads the flags; "--flag value" and "--flag=value" both work.</summary>
public static class CommandLineParser
{
    /// <summary>
    /// Written out as it stands by --help, so a flag added to the switch in Parse needs its line
    /// here too. The blank line before the closing quotes supplies the final newline, since the
    /// caller uses Write.
    /// </summary>
    public const string Usage = """
        Usage: Gemfall [options]

          --scene NAME             start in that scene instead of the first one
          --profile NAME           play as another player on this machine (own data folder and device id)
          --data-dir PATH          keep this run's data (saves, log.txt) in PATH
          --set NAME=VALUE         override a setting of the build, e.g. --set ServerPort=7360
          --seed N                 seed the random source
          --frames N               run N frames, then quit
          --script FILE            play a script of timed clicks, taps, drags and keys
          --screenshot-at T=FILE   save a PNG of the window at T seconds (repeatable)
          --msaa                   ask the window for 4x multisampling (costly under software GL)
          --no-effects             draw the board without its effects (for comparing drawing costs)
          --raylib-shader          draw with Raylib's own shader (for comparing pictures and costs)
          --fps N                  hold N frames a second in front instead of 60 (more, to measure
                                   how many the machine can draw)
          --save-replay FILE       write the replay of each round that ends to FILE
          --check-replay FILE      no window: play the replay FILE headless, print its score
                                   and final board, exit 0 if it reached its end (1 if not)
          --help                   show this text

        Any of --seed, --frames, --script or --screenshot-at makes every frame a fixed 1/60 s,
        so that a run repeats exactly. F11 toggles full screen.
        Until they are set, SocialGraphUrl and SocialDialogUrl follow the game server:
        ServerScheme://ServerHost:(ServerPort + 1), http://127.0.0.1:7351 as built, so
        --set ServerPort=7400 alone moves the social network to 7401. The game server started
        inside the game serves its stand-in social network on the port of SocialGraphUrl when
        that names this machine, else on ServerPort + 1.

        """;

    /// <summary>
    /// A repeated flag overwrites its earlier value, except --set and --screenshot-at, which add to
    /// their lists in the order given. An empty list yields the defaults.
    /// </summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal)) throw new UsageException($"unexpected argument \"{arg}\"");
            string flag = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Only the first "=" splits: "--set=ServerPort=7360" gives the flag "--set" and the
            // value "ServerPort=7360". "--seed=" gives an empty value, not a missing one.
            if (eq > 0) { flag = arg[..eq]; inline = arg[(eq + 1)..]; }

            // Moves the loop's own index past the argument it takes, so call it at most once per
            // flag. That argument is taken whatever it starts with, which lets "--seed -5" work.
            string Value()
            {
                if (inline is not null) return inline;
                if (i + 1 >= args.Count) throw new UsageException($"{flag} needs a value");
                return args[++i];
            }

            switch (flag)
            {
                case "--help": o.Help = true; break;
                case "--msaa": o.Multisample = true; break;
                case "--no-effects": o.NoEffects = true; break;
                case "--raylib-shader": o.RaylibShader = true; break;
                case "--fps": o.FramesPerSecond = PositiveInt(flag, Value()); break;
                case "--frames": o.Frames = PositiveInt(flag, Value()); break;
                case "--seed": o.Seed = Long(flag, Value()); break;
                case "--script": o.ScriptPath = NonEmpty(flag, Value()); break;
                case "--screenshot-at": o.Screenshots.Add(Screenshot(Value())); break;
                case "--scene": o.Scene = NonEmpty(flag, Value()); break;
                case "--data-dir": o.DataDir = Path.GetFullPath(NonEmpty(flag, Value())); break;
                case "--profile":
                    var profile = Value();
                    if (!Application.IsSafeProfileName(profile))
                        throw new UsageException($"--profile \"{profile}\": a profile name is 1 to 32 letters, digits, '-' or '_'");
                    o.Profile = profile;
                    break;
                case "--set": o.Settings.Add(Setting(Value())); break;
                case "--save-replay": o.SaveReplayPath = Path.GetFullPath(NonEmpty(flag, Value())); break;
                case "--check-replay": o.CheckReplayPath = Path.GetFullPath(NonEmpty(flag, Value())); break;
                default: throw new UsageException($"unknown option {flag}");
            }
        }
        return o;
    }

    /// <summary>
    /// NumberStyles.None admits digits alone, so "+5", "-1" and "1,000" fail to parse. "0" parses
    /// but fails the range test, and 2147483648 overflows int and gets the same refusal.
    /// </summary>
    static int PositiveInt(string flag, string s) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n : throw new UsageException($"{flag} \"{s}\": expected a whole number of at least 1");

    static long Long(string flag, string s) =>
        long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n : throw new UsageException($"{flag} \"{s}\": expected a whole number");

    /// <summary>
    /// Catches "--data-dir=", whose empty value would make Path.GetFullPath throw an
    /// ArgumentException instead of a usage message.
    /// </summary>
    static string NonEmpty(string flag, string s) =>
        s.Length > 0 ? s : throw new UsageException($"{flag} needs a non-empty value");

    static ScreenshotRequest Screenshot(string s)
    {
        int eq = s.IndexOf('=');
        // Refuses a missing "=" (-1), an empty time (0) and an empty file name. Later "=" signs
        // belong to the name: "1.5=a=b.png" saves to "a=b.png".
        if (eq <= 0 || eq == s.Length - 1) throw new UsageException($"--screenshot-at \"{s}\": expected T=FILE, e.g. 1.5=main.png");
        var t = s[..eq];
        // TryParse accepts "NaN" and "Infinity", and NaN < 0 is false, hence the separate finite
        // test. The invariant culture keeps "1.5" readable on systems that write a decimal comma.
        if (!double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var at) || !double.IsFinite(at) || at < 0)
            throw new UsageException($"--screenshot-at \"{s}\": the time must be seconds, 0 or more");
        return new ScreenshotRequest(at, s[(eq + 1)..]);
    }

    static KeyValuePair<string, string> Setting(string s)
    {
        int eq = s.IndexOf('=');
        // Just the name must be non-empty; "NAME=" passes on an empty value for GameSettings.Set
        // to judge.
        if (eq <= 0) throw new UsageException($"--set \"{s}\": expected NAME=VALUE");
        var (name, value) = (s[..eq], s[(eq + 1)..]);
        // try it on a throwaway copy, so that a bad value is refused before anything starts
        if (!new GameSettings().Set(name, value)) throw new UsageException($"--set \"{s}\": no setting {name} takes that value");
        return new(name, value);
    }
}
