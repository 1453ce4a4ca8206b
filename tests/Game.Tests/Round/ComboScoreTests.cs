/*
 * Drives the combo score by sending TKScoreComboEvent batches and stepping the World between them,
 * then reads the score, combo and labels back through TimerFixture. World is reset before each
 * test, and the fixture has to exist before the first batch is sent, as it supplies the combo
 * manager under test.
 */
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Round;

[Collection("World")]
public class ComboScoreTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so no combo or clock state carries over from
    /// one sequence to the next.
    /// </summary>
    public ComboScoreTests()
    {
        World.Reset();
        World.rethrowHookErrors = true;
    }

    static void Batch(int gems) => TKEventManager.TriggerEvent(new TKScoreComboEvent { NumMatch = gems });

    /// <summary>Batches as (seconds after the previous one, gems), with the points each adds and the combo after it.</summary>
    public static TheoryData<(float wait, int gems)[], int[], int[]> Sequences => new()
    {
        { [(0, 3), (1, 4), (1, 3)], [15, 40, 45], [1, 2, 3] },
        { [(0, 3), (0.5f, 3), (0.5f, 3), (0.5f, 3)], [15, 30, 45, 60], [1, 2, 3, 4] },
        { [(0, 3), (2.9f, 3)], [15, 30], [1, 2] },
        { [(0, 3), (3.1f, 3)], [15, 15], [1, 1] },
        { [(0, 5), (2.9f, 3), (2.9f, 4)], [25, 30, 60], [1, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Each_batch_scores_combo_times_five_per_gem_within_the_window(
        (float wait, int gems)[] batches, int[] points, int[] combos)
    {
        var f = new TimerFixture();
        int total = 0;
        for (int i = 0; i < batches.Length; i++)
        {
            World.RunFor(batches[i].wait);
            Batch(batches[i].gems);
            // Points are gems × 5 × combo: batches of 3, 4 and 3 gems in time give 15, 40 and 45,
            // so the total runs 15, 55, 100. Each batch restarts the window: with two waits of 2.9
            // seconds the third batch still counts as combo 3, while a single wait of 3.1 drops
            // back to 1.
            total += points[i];
            Assert.Equal(total, f.Combo.getScore());
            Assert.Equal(combos[i], f.Combo.combo);
            Assert.Equal(total.ToString(), f.Combo.scoreText!.text);
            Assert.Equal(combos[i] + " Combo", f.Combo.comboText!.text);
            Assert.True(f.Combo.comboText.enabled);
        }
    }

    [Fact]
    public void The_label_pulses_in_the_last_second_of_the_window_and_goes_when_it_closes()
    {
        var f = new TimerFixture();
        var label = f.Combo.comboText!;
        var animator = label.GetComponent<Animator>()!;
        Assert.False(label.enabled);

        Batch(3);
        // The checks fall 1.5, 2.5 and 3.1 seconds after the batch: before the last second of the
        // window, inside it, and past its end.
        World.RunFor(1.5f);
        Assert.False(animator.GetBool(ComboScoreManager.WarningParameter));
        World.RunFor(1f);
        Assert.True(animator.GetBool(ComboScoreManager.WarningParameter));
        Assert.True(animator.isPulsing);

        World.RunFor(0.6f);
        Assert.False(label.enabled);
        Assert.False(animator.GetBool(ComboScoreManager.WarningParameter));
        Assert.Equal(0, f.Combo.combo);
        Assert.Equal(0f, f.Combo.comboTimeLeft);
        Assert.Equal(15, f.Combo.score); // the score stays for the whole round
    }
}
