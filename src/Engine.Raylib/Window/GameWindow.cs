using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gemfall.Engine.Raylib;

/// <summary>
/// The game's native window: it plugs itself into the engine as the screen and the input source,
/// and each frame plays the queued sounds, draws the live scenes and saves any screenshot asked for.
/// F11 toggles full screen; Escape is left to the game (it is the back key).
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public const int MinWidth = 320, MinHeight = 180;
    const int WarmUpFrames = 120;
    public const int TargetFramesPerSecond = 60;
    /// <summary>The rates away from the front: enough to keep the game's clocks and a watched round going.</summary>
    public const int BackgroundFramesPerSecond = 15, HiddenFramesPerSecond = 5;

    readonly Renderer _renderer;
    readonly SoundPlayer _sound;
    readonly List<string> _screenshots = new();
    readonly List<Task> _saving = new();
    readonly FramePacer _pacer = new(TargetFramesPerSecond);
    bool _disposed;
    long _allocatedAfterWarmUp;
    int _frames;

    WindowActivity _activity = WindowActivity.Front;
    int _frontRate = TargetFramesPerSecond;

    /// <summary>
    /// The rate held in front, <see cref="TargetFramesPerSecond"/> unless set: higher, to measure how
    /// many frames a second the machine can draw.
    /// </summary>
    public int FramesPerSecond
    {
        get => _frontRate;
        set
        {
            _frontRate = Math.Max(1, value);
            if (_activity == WindowActivity.Front) _pacer.SetRate(_frontRate);
        }
    }

    /// <summary>
    /// Whether the window slows down away from the front. A scripted run steps a fixed time per frame,
    /// so slowing it would only stretch it: it keeps the full rate.
    /// </summary>
    public bool SlowsDownAway { get; set; } = true;

    public WindowActivity Activity => _activity;

    public RaylibScreen Screen { get; } = new();
    public RaylibInput Input { get; } = new();
    public bool HasAudio => _sound.HasDevice;

    GameWindow(Fonts fonts, bool multisample, bool raylibShader)
    {
        _renderer = new Renderer(fonts, keepFrames: !multisample, plainShader: !raylibShader);
        _sound = new SoundPlayer();
    }

    /// <summary>
    /// Opens the window and makes it the engine's screen and input; throws when there is no display.
    /// Multisampling is off by default: the pictures are antialiased in their textures already, and
    /// under software GL 4x multisampling more than doubles the cost of every frame. With
    /// <paramref name="raylibShader"/> the pictures are drawn with Raylib's own shader (for comparing).
    /// </summary>
    public static GameWindow Open(string title = Application.productName, int width = DefaultWidth, int height = DefaultHeight, bool multisample = false, bool raylibShader = false)
    {
        // Raylib's start-up crashes without a display rather than failing: asked first.
        if (DisplayCheck.WhyNot() is { } noDisplay) throw new WindowUnavailableException($"{DisplayCheck.Message} ({noDisplay})");
        RaylibLog.Install();
        // AlwaysRun: minimised, Raylib would otherwise block in its event wait, and nothing (a quit signal
        // included) would be seen until the window came back
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow;
        if (multisample) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        InitWindow(width, height, title);
        if (!IsWindowReady()) throw new WindowUnavailableException("Could not open a window (is there a display?)");
        // Plain shapes sample one white texel: the nearest gives the same white, and software GL samples it for less.
        SetTextureFilter(GetShapesTexture(), TextureFilter.Point);
        SetWindowMinSize(MinWidth, MinHeight);
        SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not "close"
        SetTargetFPS(0); // paced by the window's own schedule (FramePacer)
        SoftwareGlThreads.Spread(Gl.Renderer());

        var (regular, bold) = SystemFonts.Find();
        var window = new GameWindow(Fonts.Load(regular, bold), multisample, raylibShader);
        Engine.Screen.backend = window.Screen;
        Engine.Input.source = window.Input;
        Log.Info($"Window {GetScreenWidth()}x{GetScreenHeight()} on a {window.Screen.display.width}x{window.Screen.display.height} display");
        return window;
    }

    /// <summary>The picture the desktop shows for the window (task bar, switcher): RGBA bytes, rows from the top.</summary>
    public static unsafe void SetIcon(Gemfall.Engine.Texture2D picture)
    {
        fixed (byte* data = picture.pixels)
        {
            var image = new Raylib_cs.Image { Data = data, Width = picture.width, Height = picture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            SetWindowIcon(image); // GLFW copies the pixels
        }
    }

    Task<Gemfall.Engine.Texture2D>? _icon;

    /// <summary>An icon still being painted (off the engine's thread, so the first frame does not wait): set once it is done.</summary>
    public void SetIconWhenReady(Task<Gemfall.Engine.Texture2D> icon) => _icon = icon;

    /// <summary>The window's close button (or the system) asked to close.</summary>
    public bool CloseRequested => WindowShouldClose();

    /// <summary>Seconds the last frame took.</summary>
    public float FrameSeconds => _pacer.FrameSeconds;

    /// <summary>Keys the window handles itself, before the game sees the frame.</summary>
    public void HandleWindowKeys()
    {
        Input.TakeKeyQueue();
        if (Input.WasPressed(KeyboardKey.F11)) Screen.ToggleFullScreen();
    }

    public bool ScreenshotPending => _screenshots.Count > 0;

    /// <summary>
    /// Logs a line with the frame's number and how many frames so far missed their slot: for measuring
    /// whether a rate was held between two marks, and not only on average, with nothing saved meanwhile.
    /// </summary>
    public void Mark(string text) => Log.Info($"Mark \"{text}\" at frame {_frames + 1} ({_pacer.Missed} frames so far missed their slot)");

    /// <summary>Saves a PNG of the next frame drawn; relative paths are relative to the current folder.</summary>
    public void RequestScreenshot(string path) => _screenshots.Add(Path.GetFullPath(path));

    /// <summary>After the engine's step: sounds, the picture, screenshots, then the swap (which also reads new input).</summary>
    public void Present()
    {
        if (_icon is { IsCompleted: true } icon)
        {
            _icon = null;
            if (icon.IsCompletedSuccessfully) SetIcon(icon.Result);
            else Log.Warning("No window icon: " + icon.Exception?.GetBaseException().Message);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool screenshot = _screenshots.Count > 0;
        FollowActivity();
        _sound.PlayQueued();
        if (_activity == WindowActivity.Hidden && !screenshot) PollInputEvents(); // nothing to show it to
        else
        {
            BeginDrawing();
            _renderer.Draw();
            if (screenshot) SaveScreenshots();
            EndDrawing(); // shows the picture (once drawn) and reads new input
        }
        _pacer.WaitForSlot(); // the music is filled by the audio device's own thread, at any frame rate
        _renderer.EndFrame();
        // what drawing itself allocates once everything is cached (screenshot frames aside): should stay 0
        if (++_frames > WarmUpFrames && !screenshot) _allocatedAfterWarmUp += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    void FollowActivity()
    {
        var now = !SlowsDownAway ? WindowActivity.Front
            : IsWindowMinimized() || IsWindowHidden() ? WindowActivity.Hidden
            : IsWindowFocused() ? WindowActivity.Front
            : WindowActivity.Background;
        if (now == _activity) return;
        _activity = now;
        int rate = now switch { WindowActivity.Front => _frontRate, WindowActivity.Background => BackgroundFramesPerSecond, _ => HiddenFramesPerSecond };
        _pacer.SetRate(rate);
        Log.Info($"Window {now.ToString().ToLowerInvariant()}: {rate} frames a second");
    }

    void SaveScreenshots()
    {
        Rlgl.DrawRenderBatchActive(); // the picture must be complete before it is read back
        var image = LoadImageFromScreen();
        string[] paths = [.. _screenshots];
        _screenshots.Clear();
        // encoding a PNG takes about a tenth of a second: done beside the frame loop, so that the game
        // does not stall for it
        _saving.RemoveAll(t => t.IsCompleted);
        _saving.Add(Task.Run(() => Export(image, paths)));
    }

    static void Export(Raylib_cs.Image image, string[] paths)
    {
        try
        {
            foreach (var path in paths)
            {
                try
                {
                    var dir = Path.GetDirectoryName(path);
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    if (ExportImage(image, path)) Log.Info($"Screenshot saved: {path} ({image.Width}x{image.Height})");
                    else Log.Error($"Could not save the screenshot {path}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"Could not save the screenshot {path}: {e.Message}");
                }
            }
        }
        finally
        {
            UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Task.WaitAll(_saving); // screenshots still being written are not lost at exit
        if (_frames > WarmUpFrames) Log.Info($"Drawing allocated {_allocatedAfterWarmUp} bytes in {_frames - WarmUpFrames} frames after warm-up");
        var (shown, stored) = _renderer.KeptFrames;
        Log.Info($"Frames shown unchanged from the last: {shown} of {_frames} (the picture kept {stored} times)");
        _sound.Dispose();
        _renderer.Dispose();
        CloseWindow();
        DisplayCheck.Release();
        if (Engine.Screen.backend == Screen) Engine.Screen.backend = new HeadlessScreen();
        if (Engine.Input.source == Input) Engine.Input.source = new SimulatedInput();
    }
}
