/*
 * Plays boards with BoardEffects attached and reads its counters, the camera and the gems' angles.
 * In the picture tests AttachEffects comes before Start, so the effects are running when the first
 * match or swap resolves. The last test plays the Game scene twice with the same seeds, once
 * stripped of its effects, and compares the outcomes.
 */
using System.Numerics;
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Board;

/// <summary>
/// These tests drive one static world, clock and input; xUnit does not run classes of the same
/// collection at the same time.
/// </summary>
[Collection("World")]
public class BoardEffectsTests
{
    const float Swipe = 40f;

    [Fact]
    public void A_rainbow_sends_an_arc_to_every_gem_of_the_colour_it_clears()
    {
        using var b = BoardHarness.FromPicture(
            "R - - - R",
            "- * Y - -",
            "R - - R -");
        var fx = b.AttachEffects();
        b.Publish(TKGameEvent.GameType.Start);
        b.Swipe(1, 1, Swipe, 0); // the rainbow onto the yellow: yellow is the colour cleared
        b.RunWhileAnimating();
        b.Step();
        Assert.Equal(1, fx.arcCount); // one yellow gem on the board
        Assert.True(fx.particleCount > 0);
    }

    [Fact]
    public void A_line_gem_sweeps_a_beam_and_a_blast_rings_and_shakes_the_picture_but_not_the_picking()
    {
        using var b = BoardHarness.FromPicture(
            "- - - - -",
            "- Y Yp Yh -",
            "- - - - -");
        var fx = b.AttachEffects();
        var camera = Camera.main!;
        var before = camera.ScreenToWorldPoint(new Vector3(300, 200, 0));
        b.Publish(TKGameEvent.GameType.Start);
        b.Step();
        b.Step();
        Assert.True(fx.beamCount >= 1);
        Assert.True(fx.ringCount >= 1);
        Assert.True(fx.shaking);
        // The offset must be non-zero here, or the unchanged world point below would prove
        // nothing.
        Assert.NotEqual(Vector2.Zero, camera.drawOffset);
        Assert.Equal(before, camera.ScreenToWorldPoint(new Vector3(300, 200, 0)));

        b.Settle();
        // Another second (60 frames), as effects and shake may outlast the board's own tweens.
        for (int i = 0; i < 60; i++) b.Step();
        Assert.Equal(Vector2.Zero, camera.drawOffset);
        Assert.Equal(0, fx.liveEffects);
    }

    [Fact]
    public void A_refused_swap_wobbles_both_gems_and_leaves_them_square()
    {
        using var b = BoardHarness.FromPicture("- - - - -", "- Rh Y - -", "- - - - -");
        var fx = b.AttachEffects();
        // Held as gems, not cells, so the checks follow them through the swap and back.
        var (a, c) = (b[1, 1], b[2, 1]);
        b.Publish(TKGameEvent.GameType.Start);
        b.Swipe(1, 1, Swipe, 0);
        b.RunWhileAnimating();
        b.Step();
        // One wobble stands for the pair, not one for each gem.
        Assert.Equal(1, fx.wobbleCount);
        b.Step();
        Assert.NotEqual(0f, a.transform.angleZ);
        b.Settle();
        for (int i = 0; i < 30; i++) b.Step();
        Assert.Equal(0, fx.wobbleCount);
        Assert.Equal((0f, 0f), (a.transform.angleZ, c.transform.angleZ));
    }

    /// <summary>The same round with and without effects: effects only watch, so the board and the score end the same.</summary>
    [Fact]
    public void Effects_change_nothing_the_round_decides()
    {
        (string board, int score) Play(bool effects)
        {
            World.Reset();
            World.rethrowHookErrors = true;
            // Seeded before the scene is built, so both plays start from the same random sequence
            // and a difference points to the effects.
            Rand.InitState(42);
            GameScenes.RegisterAll();
            World.Scenes.Register("NoEffects", scene =>
            {
                GameScene.Definition.Build(scene);
                // The list is a copy, so destroying a root object cannot disturb the loop over it.
                if (!effects)
                    foreach (var go in scene.GetRootGameObjects().ToList())
                        if (go.GetComponent<BoardEffects>() is { } fx) EngineObject.DestroyImmediate(fx.gameObject);
            });
            World.Scenes.LoadScene("NoEffects");
            var input = (SimulatedInput)Input.source;
            var moves = new Random(7);
            // 30 seconds of frames. Moves fall on frames 280, 320 and so on up to 1760, 38 in all,
            // and each adds one extra step between press and release.
            for (int frame = 0; frame < 60 * 30; frame++)
            {
                if (frame > 240 && frame % 40 == 0)
                {
                    // Drawn without looking at the board, so both plays make the same swipes.
                    int x = moves.Next(6), y = moves.Next(7);
                    var at = Camera.main!.WorldToScreenPoint(new Vector3(x, y, 0));
                    input.Press(new Vector2(at.X, at.Y));
                    World.Step(1f / 60f);
                    input.Release(new Vector2(at.X + Swipe, at.Y));
                }
                World.Step(1f / 60f);
            }
            var grid = EngineObject.FindObjectOfType<Main>()!._arrayOfShapes;
            var cells = string.Join(",", grid.Cast<Gem>().Select(g => $"{g.color}{g.type}"));
            return (cells, ComboScoreManager.Instance.score);
        }

        var with = Play(effects: true);
        var without = Play(effects: false);
        Assert.True(with.score > 0, "the bot scored nothing: the comparison would show nothing");
        Assert.Equal(without, with);
    }
}
