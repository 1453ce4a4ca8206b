using System.Numerics;
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Board;

/// <summary>
/// A real board in a real scene, laid out from a text picture. Rows are written top to bottom;
/// tokens: a colour letter (G P Y O R B) optionally followed by h, v or p for the line and blast
/// gems, "*" for a rainbow gem, "-" for filler (a Blue/Green checker that never lines up).
/// </summary>
internal sealed class BoardHarness : IDisposable, TKEventListener<TKScoreComboEvent>, TKEventListener<TKPanelEvent>
{
    public readonly Main Board;
    public readonly LogCapture Log = new();
    public readonly List<int> Combos = new();
    public readonly List<TKPanelEvent> Panels = new();
    public readonly int Width;
    public readonly int Height;

    BoardHarness(Main board, int width, int height)
    {
        this.Board = board;
        this.Width = width;
        this.Height = height;
        TKEventManager.AddListener<TKScoreComboEvent>(this);
        TKEventManager.AddListener<TKPanelEvent>(this);
    }

    public static BoardHarness FromPicture(params string[] rows) => FromPicture(1, Quaternion.Identity, rows);

    public static BoardHarness FromPicture(int seed, Quaternion rotation, params string[] rows)
    {
        var cells = rows.Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();
        int h = cells.Length, w = cells[0].Length;
        if (cells.Any(r => r.Length != w)) throw new ArgumentException("Every row needs the same number of cells.");

        World.Reset();
        World.rethrowHookErrors = true;
        Rand.InitState(seed);
        Main? made = null;
        World.Scenes.Register("BoardTest", _ =>
        {
            GameScene.CreateCamera(w, h);
            made = GameScene.CreateBoard(w, h);
            made.transform.rotation = rotation;
        });
        World.Scenes.LoadScene("BoardTest");
        World.Step(1f / 60f); // builds the scene and runs the board's setup
        var harness = new BoardHarness(made!, w, h);
        for (int row = 0; row < h; row++)
            for (int x = 0; x < w; x++)
                harness.Put(x, h - 1 - row, cells[row][x]);
        return harness;
    }

    /// <summary>Replaces the gem of a cell, as the board's setup would have placed it.</summary>
    public Gem Put(int x, int y, string token)
    {
        var (color, type) = Parse(token, x, y);
        var template = type == GemType.Normal
            ? Board._listOfGems.Single(g => g.color == color)
            : Board._listOfSpecialGems.Single(g => g.color == color && g.type == type);
        var grid = Board._arrayOfShapes;
        EngineObject.DestroyImmediate(grid[x, y].gameObject);
        var gem = EngineObject.Instantiate(template, new Vector3(x, y, 0), Board.transform.rotation);
        grid[x, y] = gem;
        gem.setPos(x, y);
        return gem;
    }

    static (GemColor, GemType) Parse(string token, int x, int y)
    {
        if (token == "*") return (GemColor.None, GemType.RainbowGem);
        if (token == "-") return (((x + y) & 1) == 0 ? GemColor.Blue : GemColor.Green, GemType.Normal);
        var color = token[0] switch
        {
            'G' => GemColor.Green, 'P' => GemColor.Purple, 'Y' => GemColor.Yellow,
            'O' => GemColor.Orange, 'R' => GemColor.Red, 'B' => GemColor.Blue,
            _ => throw new ArgumentException($"Unknown colour in '{token}'"),
        };
        var type = token.Length == 1 ? GemType.Normal : token[1] switch
        {
            'h' => GemType.HorizontalGem, 'v' => GemType.VerticalGem, 'p' => GemType.PopGem,
            _ => throw new ArgumentException($"Unknown kind in '{token}'"),
        };
        return (color, type);
    }

    public Gem this[int x, int y] => Board._arrayOfShapes[x, y];

    /// <summary>Gives the board its effects, as the Game scene does, and starts them.</summary>
    public BoardEffects AttachEffects()
    {
        var fx = GameScene.CreateBoardEffects(Board, Camera.main!);
        Step();
        return fx;
    }

    public void Publish(TKGameEvent.GameType type) => TKEventManager.TriggerEvent(new TKGameEvent { type = type });

    public void Step() => World.Step(1f / 60f);

    /// <summary>One frame with time stopped: detection and the resolution step run, but nothing moves yet,
    /// so every object created in the step still stands where it was made.</summary>
    public void StepFrozen()
    {
        Time.timeScale = 0f;
        try { Step(); }
        finally { Time.timeScale = 1f; }
    }

    /// <summary>Runs until no tween is left; the next frame is then a detection frame.</summary>
    public void RunWhileAnimating()
    {
        if (!World.RunUntil(() => !Tweens.isTweening, maxSeconds: 5f)) throw new TimeoutException("still animating");
    }

    /// <summary>Runs until the board is idle: no tween, and a detection frame that started nothing.</summary>
    public void Settle(float maxSeconds = 30f)
    {
        double limit = Time.timeAsDouble + maxSeconds;
        while (Time.timeAsDouble < limit)
        {
            RunWhileAnimating();
            Step();
            if (!Tweens.isTweening) return;
        }
        throw new TimeoutException("the board did not settle");
    }

    public Vector2 ScreenOf(float x, float y)
    {
        var s = Camera.main!.WorldToScreenPoint(new Vector3(x, y, 0));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Presses on a cell and releases a little way off in a direction (pixels); two frames.</summary>
    public void Swipe(int x, int y, float dx, float dy)
    {
        var from = ScreenOf(x, y);
        Input.simulated.Press(from);
        Step();
        Input.simulated.Release(from + new Vector2(dx, dy));
        Step();
    }

    public void Tap(int x, int y)
    {
        var at = ScreenOf(x, y);
        Input.simulated.Press(at);
        Step();
        Input.simulated.Release(at);
        Step();
    }

    public Gem[,] Snapshot() => (Gem[,])Board._arrayOfShapes.Clone();

    /// <summary>The cells whose gem of the snapshot is no longer on the board.</summary>
    public HashSet<(int, int)> ClearedSince(Gem[,] before)
    {
        var now = new HashSet<Gem>(Board._arrayOfShapes.Cast<Gem>());
        var cleared = new HashSet<(int, int)>();
        for (int x = 0; x < Width; x++)
            for (int y = 0; y < Height; y++)
                if (!now.Contains(before[x, y])) cleared.Add((x, y));
        return cleared;
    }

    public IEnumerable<Gem> Gems => Board._arrayOfShapes.Cast<Gem>();

    public List<Gem> Specials => Gems.Where(g => g.type != GemType.Normal).ToList();

    /// <summary>Every cell holds a live gem that is no placeholder and knows its cell.</summary>
    public void AssertConsistent()
    {
        for (int x = 0; x < Width; x++)
        {
            for (int y = 0; y < Height; y++)
            {
                var g = this[x, y];
                Assert.True(EngineObject.Alive(g), $"cell {x},{y} holds no live gem");
                Assert.NotEqual(GemType.Empty, g.type);
                Assert.Equal((x, y), (g.x, g.y));
            }
        }
    }

    public void OnTKEvent(TKScoreComboEvent eventArg) => Combos.Add(eventArg.NumMatch);

    public void OnTKEvent(TKPanelEvent eventArg) => Panels.Add(eventArg);

    public void Dispose()
    {
        Log.Dispose();
        World.rethrowHookErrors = false;
        World.Reset();
    }
}
