/*
 * Takes the program from its arguments to its exit code. Bad usage, a replay check and a missing
 * display each return before the profile is touched; after that the profile's lock is held until
 * the end. Settings are applied before the server task starts, because that task reads them, and
 * the frame loop then runs beside it. The exit code is the loop's own unless an earlier step or a
 * window that cannot open decides it.
 */
using com.tovikar;
using Gemfall.Desktop;
using Gemfall.Engine;
using Gemfall.Engine.Raylib;

ParentConsole.AttachOnWindows();
Options options;
IReadOnlyList<ScriptCommand>? script;
try
{
    options = CommandLineParser.Parse(args);
    if (options.Help) { Console.Out.Write(CommandLineParser.Usage); return 0; }
    script = options.ScriptPath is null ? null : ScriptParser.Load(options.ScriptPath);
    // The registry must be filled before --scene is looked up in it, or a valid name would be
    // refused.
    GameScenes.RegisterAll();
    World.Scenes.Register(DrawingCheckScene.Definition);
    World.Scenes.Register(LastPangCheckScene.Definition);
    World.Scenes.Register(LastPangCheckScene.Rainbows);
    World.Scenes.Register(AlreadyOpenScene.Definition);
    if (options.Scene is { } s && !World.Scenes.IsRegistered(s))
        throw new UsageException($"--scene {s}: no such scene (there are {string.Join(", ", World.Scenes.registeredNames)})");
}
catch (UsageException e)
{
    Console.Error.WriteLine($"Gemfall: {e.Message}");
    Console.Error.WriteLine("Run with --help to see the options.");
    return 2;
}

// Comes before the display test and the lock, so a replay can be checked without a screen or while
// the profile is open.
if (options.CheckReplayPath is { } replayFile) return ReplayFiles.Check(replayFile, Console.Out);
if (NoDisplay.Check() is { } noDisplay) return noDisplay;

Application.Configure(options.Profile, options.DataDir);
// Taken before anything reads or writes the profile: a second process on it stops here.
using var profileLock = ProfileLock.TryAcquire(Application.persistentDataPath);
if (profileLock is null) return AlreadyOpen.Tell(options);
Log.AddSink(new ConsoleLogSink());
// Using variables are disposed in reverse order, so the log file closes before the profile's lock
// is released.
using var logFile = new FileLogSink(Path.Combine(Application.persistentDataPath, "log.txt"));
Log.AddSink(logFile);
foreach (var (name, value) in options.Settings) GameSettings.Current.Set(name, value);
TKSaveLoadManager.saveLoadMethod = GameSettings.Current.SaveMethod();
if (options.Seed is { } seed) Rand.InitState(seed);
if (options.SaveReplayPath is { } replayOut) ReplayFiles.SaveEachRound(replayOut);

// The server starts beside the window opening, so it costs the first frame nothing.
using var quitting = new CancellationTokenSource();
var server = Task.Run(() => EmbeddedServer.StartIfNeededAsync(GameSettings.Current, Path.Combine(Application.persistentDataPath, "server"), quitting.Token));
// The game's first requests can come before it has started (a login at once): they wait for it.
var transport = TKServerManager.httpAdapter;
// The lambda calls the saved factory; reading the property inside it would call itself without
// end.
TKServerManager.httpAdapter = () => new AfterServerStart(transport(), server);

try
{
    using var signals = new QuitSignals();
    using var window = GameWindow.Open(multisample: options.Multisample, raylibShader: options.RaylibShader);
    window.SetIconWhenReady(Task.Run(GameIcon.Paint));
    if (options.FramesPerSecond is { } fps) window.FramesPerSecond = fps;
    BoardEffects.off = options.NoEffects;
    var player = script is null ? null : new ScriptPlayer(script, ClickRelay.Create());
    if (player is not null) Input.source = player.Input; // the real mouse is ignored while a script plays
    World.Scenes.LoadScene(options.Scene ?? GameScenes.StartScene);
    return new GameLoop(window, options, player, signals).Run();
}
catch (WindowUnavailableException e)
{
    Log.Error(e.Message);
    return 1;
}
finally
{
    // Reached once the window and signals are disposed. It waits up to 2 s for the start and 2 s
    // for the shutdown, so quitting can take about 4 s.
    EmbeddedServer.Stop(server, quitting);
}
