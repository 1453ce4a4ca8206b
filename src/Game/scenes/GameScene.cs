using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// "Game": the round's board, framed in the middle of the 16:9 view so that the timer, the score
/// and the panels have room to its left and right.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";
    public const int BoardSize = 7;

    public static SceneDefinition Definition => new(Name, Build);

    static void Build(Scene scene)
    {
        // First of the scene, so that it seeds the round before the board lays out its grid.
        new GameObject("RoundRecorder").AddComponent<RoundRecorder>();
        SceneMusic.Add(() => MusicLoops.Round, () => MusicLoops.RoundBuild);
        var camera = CreateCamera(BoardSize, BoardSize);
        CreateBackdrop(BoardSize, BoardSize);
        CreateBackground(BoardSize, BoardSize);
        var board = CreateBoard(BoardSize, BoardSize);
        GameHud.Build();
        BoardHelpView.Build(board);
        CreateBoardEffects(board, camera);
    }

    /// <summary>An orthographic camera centred on the board, nine units of view height.</summary>
    internal static Camera CreateCamera(int width, int height)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3((width - 1) / 2f, (height - 1) / 2f, -10f);
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = MathF.Max(4.6f, height / 2f + 1.1f);
        cam.backgroundColor = Color.Hex("#0E0A24");
        return cam;
    }

    internal static void CreateBackdrop(int width, int height)
    {
        var centre = new Vector3((width - 1) / 2f, (height - 1) / 2f, 0);
        var backdrop = new GameObject("Backdrop");
        backdrop.transform.position = centre with { Z = 20f };
        backdrop.transform.localScale = new Vector3(MathF.Max(1f, height / 7f) * 1.05f);
        var backdropRenderer = backdrop.AddComponent<SpriteRenderer>();
        backdropRenderer.sprite = BoardArt.Backdrop;
        backdropRenderer.isStatic = true; // backdrop, frame and tiles never move: drawn once into a layer

        var frame = new GameObject("BoardFrame");
        frame.transform.position = centre with { Z = 0.5f };
        frame.transform.localScale = new Vector3(width / 7f, height / 7f, 1f);
        var frameRenderer = frame.AddComponent<SpriteRenderer>();
        frameRenderer.sprite = BoardArt.Frame;
        frameRenderer.isStatic = true;

        // Nearer than everything the board makes: refill gems start above the top row and come out from under it.
        var header = new GameObject("BoardHeader");
        header.transform.position = new Vector3(centre.X, height, -3f);
        header.transform.localScale = new Vector3(width / 7f, 1f, 1f);
        header.AddComponent<SpriteRenderer>().sprite = BoardArt.HeaderPlate;
    }

    /// <summary>The background squares: <see cref="GameManager"/> lays one per cell when the scene starts.</summary>
    internal static GameManager CreateBackground(int width, int height)
    {
        var template = GameObject.CreateTemplate("Square");
        var r = template.AddComponent<SpriteRenderer>();
        r.sprite = BoardArt.Tile;
        r.sortingOrder = -10;
        r.isStatic = true;
        var square = template.AddComponent<Square>();
        square.lightTint = new Color(0.36f, 0.28f, 0.62f, 0.85f);
        square.darkTint = new Color(0.27f, 0.2f, 0.5f, 0.85f);

        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.width = width;
        manager.height = height;
        manager.square = square;
        return manager;
    }

    /// <summary>The board object with its templates, marker, effects and sound, as a scene file would hold it.</summary>
    internal static Main CreateBoard(int width, int height)
    {
        var go = new GameObject("Board");
        go.AddComponent<AudioSource>().volume = 0.5f;
        var board = go.AddComponent<Main>();
        board._gridWidth = width;
        board._gridHeight = height;

        var normals = new List<Gem>();
        var specials = new List<Gem>();
        for (var c = GemColor.Green; c <= GemColor.Blue; c++)
        {
            normals.Add(GemTemplate(c, GemType.Normal));
            specials.Add(GemTemplate(c, GemType.HorizontalGem));
            specials.Add(GemTemplate(c, GemType.VerticalGem));
            specials.Add(GemTemplate(c, GemType.PopGem));
        }
        specials.Add(GemTemplate(GemColor.None, GemType.RainbowGem));
        board._listOfGems = normals.ToArray();
        board._listOfSpecialGems = specials.ToArray();

        var empty = GameObject.CreateTemplate("Empty");
        empty.AddComponent<SpriteRenderer>().sprite = BoardArt.Empty;
        var emptyGem = empty.AddComponent<Gem>();
        emptyGem.color = GemColor.None;
        emptyGem.type = GemType.Empty;
        empty.reuseCopies = true; // one for every gem cleared, gone again within the step
        board._emptyGem = emptyGem;

        var marker = GameObject.CreateTemplate("Indicator");
        var mr = marker.AddComponent<SpriteRenderer>();
        mr.sprite = BoardArt.Marker;
        mr.sortingOrder = 5;
        marker.AddComponent<SelectionPulse>();
        marker.reuseCopies = true;
        board._indicator = marker;

        var sparkle = GameObject.CreateTemplate("Sparkle");
        var sr = sparkle.AddComponent<SpriteRenderer>();
        sr.sprite = BoardArt.Sparkle;
        sr.sortingOrder = 10;
        sparkle.AddComponent<SparkleTwinkle>().life = Main.SparkleEverySeconds;
        sparkle.reuseCopies = true; // three every fifth of a second
        board._particleEffect = sparkle;

        var burst = GameObject.CreateTemplate("MatchEffect");
        var br = burst.AddComponent<SpriteRenderer>();
        br.sprite = BoardArt.MatchBurst;
        br.sortingOrder = 10;
        // fully faded well before the board takes it away after a second: the particles carry the rest
        burst.AddComponent<MatchEffect>().life = 0.6f;
        burst.reuseCopies = true;
        board._particleEffectWhenMatch = burst;

        board.MatchSound = BoardArt.Chime;
        return board;
    }

    /// <summary>
    /// The board's effects: two quad batches in front of the gems, the score pop-ups on a canvas of
    /// their own under the HUD, the shake on the main camera, the chime's pitch on the board's source.
    /// </summary>
    internal static BoardEffects CreateBoardEffects(Main board, Camera camera)
    {
        var go = new GameObject("BoardEffects");
        go.transform.position = new Vector3(0, 0, -2.5f);
        var fx = go.AddComponent<BoardEffects>();
        fx.gridWidth = board._gridWidth;
        fx.gridHeight = board._gridHeight;
        fx.dot = BoardArt.FxDot;
        fx.spark = BoardArt.FxSpark;
        fx.beam = BoardArt.FxBeam;
        fx.ring = BoardArt.FxRing;
        fx.glow = BoardArt.FxGlow;
        fx.streak = BoardArt.FxStreak;
        fx.gemColors = FeelPainter.GemColors();
        fx.shakeCamera = camera;
        fx.matchAudio = board.GetComponent<AudioSource>();
        ComboScoreManager? scoring = null; // found on first use: the scene is not live while it is built
        fx.combo = () =>
        {
            if (scoring is null || scoring.destroyed) scoring = EngineObject.FindObjectOfType<ComboScoreManager>();
            return scoring?.combo ?? 1;
        };

        var chips = new GameObject("EffectChips");
        chips.transform.SetParent(go.transform, false);
        fx.chipBatch = chips.AddComponent<QuadBatch>();
        fx.chipBatch.capacity = BoardEffects.MaxParticles;
        var light = new GameObject("EffectLight");
        light.transform.SetParent(go.transform, false);
        light.transform.localPosition = new Vector3(0, 0, -0.1f);
        fx.lightBatch = light.AddComponent<QuadBatch>();
        fx.lightBatch.additive = true;
        fx.lightBatch.capacity = 1536;

        var canvas = UiKit.Canvas("PopupCanvas", 0).transform;
        var popups = canvas.gameObject.AddComponent<ScorePopups>();
        popups.worldCamera = camera;
        popups.labels = new Text[12];
        for (int i = 0; i < popups.labels.Length; i++)
        {
            var label = UiKit.Label(canvas, "ScorePopup" + i, "+0", 40);
            label.bold = true;
            UiKit.Place(label, UiKit.Center, Vector2.Zero, new Vector2(220, 60));
            popups.labels[i] = label;
        }
        fx.popups = popups;
        board.effects = fx;
        return fx;
    }

    static Gem GemTemplate(GemColor color, GemType type)
    {
        var go = GameObject.CreateTemplate($"{color}{(type == GemType.Normal ? "" : type.ToString())}");
        go.AddComponent<SpriteRenderer>().sprite = BoardArt.Gem(color, type);
        go.AddComponent<BoxCollider2D>().size = Vector2.One;
        var gem = go.AddComponent<Gem>();
        gem.color = color;
        gem.type = type;
        // A round clears and refills a thousand gems or so: a cleared one comes back as a new gem of its kind.
        go.reuseCopies = true;
        return gem;
    }
}
