using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The board's help in "Game": the shuffle banner, the hint's glow, and the first round's tutorial
/// (caption over the board, arrow and fingertip on it), with the player's hint switch and whether
/// this profile has seen the tutorial read from the options file.
/// </summary>
public static class BoardHelpView
{
    public static void Build(Main board)
    {
        // Above the round's labels, below its panels.
        var canvas = UiKit.Canvas("BoardHelpCanvas", 5).transform;
        board.shuffleText = Ribboned(canvas, "ShuffleText", Main.ShuffleMessage, 48, new Vector2(0, 40), new Vector2(660, 110));

        var glow = GameObject.CreateTemplate("HintGlow");
        var gr = glow.AddComponent<SpriteRenderer>();
        gr.sprite = HintArt.HintGlow;
        gr.sortingOrder = -5;
        board._hintGlow = glow;

        var tutorial = new GameObject("BoardTutorial").AddComponent<BoardTutorial>();
        tutorial.caption = Ribboned(canvas, "TutorialText", BoardTutorial.Message, 34, new Vector2(0, -318), new Vector2(760, 64));
        tutorial.arrow = WorldSprite("TutorialArrow", HintArt.SwipeArrow, new Color(1f, 1f, 1f, 0.7f));
        tutorial.glowFrom = WorldSprite("TutorialGlowFrom", HintArt.HintGlow, Color.white, -5);
        tutorial.glowTo = WorldSprite("TutorialGlowTo", HintArt.HintGlow, Color.white, -5);
        tutorial.fingertip = WorldSprite("TutorialFingertip", HintArt.Fingertip, Color.white);
        board.tutorial = tutorial;

        var options = GameOptions.Load();
        board.hintsOn = options.hintsOn;
        board.readHintsSwitch = static () => GameOptions.Load().hintsOn;
        board.onTutorialDone = GameOptions.MarkTutorialSeen;
        board.hintDelaySeconds = GameSettings.Current.HintDelaySeconds;
        board.showTutorial = !options.tutorialSeen;
        if (ReplayPlayback.active is { } playback)
        {
            // A replayed round's hints are the recorded player's, and its tutorial is nobody's.
            board.hintsOn = playback.replay.hints;
            board.hintDelaySeconds = playback.replay.hintDelay;
            board.readHintsSwitch = null;
            board.showTutorial = false;
        }
    }

    /// <summary>A label on a dark ribbon that shows and hides with it; hidden at first.</summary>
    static Text Ribboned(Transform canvas, string name, string text, float size, Vector2 at, Vector2 box)
    {
        var holder = GameObject.CreateUi(name + "Holder", canvas);
        UiKit.Rect(holder).Stretch();
        var ribbon = UiKit.Box(holder.transform, name + "Ribbon", new Color(0.08f, 0.05f, 0.18f, 0.88f), box.Y / 2f);
        ribbon.raycastTarget = false;
        UiKit.Place(ribbon, UiKit.Center, at, box);
        var label = UiKit.Label(holder.transform, name, text, size, color: UiKit.Accent);
        label.bold = true;
        label.shadow = new Color(0, 0, 0, 0.55f);
        UiKit.Place(label, UiKit.Center, at, box - new Vector2(24, 8));
        label.gameObject.SetActive(false);
        ribbon.gameObject.SetActive(false);
        var show = holder.AddComponent<ShowWith>();
        show.target = label.gameObject;
        show.follower = ribbon.gameObject;
        return label;
    }

    static GameObject WorldSprite(string name, Sprite sprite, Color tint, int order = 20)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.color = tint;
        r.sortingOrder = order;
        go.SetActive(false);
        return go;
    }
}
