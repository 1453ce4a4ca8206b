/*
 * Checks the label that counts up to a number taken from another label. Make builds a one-off
 * scene with the exact label and its counting twin, and Run steps the World frame by frame so that
 * a test can look at the count before, during and after it.
 */
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Round;

[Collection("World")]
public class CountingLabelTests
{
    static (Text exact, CountingLabel counter) Make(string text, float seconds, float delay = 0)
    {
        World.Reset();
        World.rethrowHookErrors = true;
        CountingLabel? counter = null;
        Text? exact = null;
        // The callback fills both locals when the scene is loaded, so they are null until
        // LoadScene and the first step are done.
        World.Scenes.Register("Count", _ =>
        {
            var canvas = UiKit.Canvas("Canvas").transform;
            exact = UiKit.Label(canvas, "Exact", text);
            counter = CountingLabel.Twin(exact, seconds, delay);
        });
        World.Scenes.LoadScene("Count");
        World.Step(1f / 60f);
        return (exact!, counter!);
    }

    static void Run(float seconds)
    {
        // One second is 60 steps; a product that is not whole takes one more frame.
        for (int i = 0; i < seconds * 60; i++) World.Step(1f / 60f);
    }

    [Theory]
    [InlineData("1250", "1250", "0")]
    [InlineData("+ 9", "+ 9", "+ 0")]
    public void The_twin_counts_up_to_the_exact_number_keeping_its_prefix_after_the_delay(string exact, string end, string start)
    {
        var (label, counter) = Make(exact, seconds: 1f, delay: 0.5f);
        Assert.False(label.enabled); // the exact label keeps the value, hidden
        // At 0.3 s the 0.5 s delay still holds the start text; at 1.0 s the count is about
        // halfway; at 2.0 s it is past its end at 1.5 s.
        Run(0.3f);
        Assert.Equal(start, counter.shown!.text);
        Run(0.7f);
        Assert.True(counter.counting);
        Assert.NotEqual(start, counter.shown.text);
        Assert.NotEqual(end, counter.shown.text);
        Run(1f);
        Assert.Equal(end, counter.shown.text);
        Assert.False(counter.counting);
    }

    [Fact]
    public void A_new_value_counts_on_from_the_shown_one_and_text_that_is_no_number_is_shown_as_it_is()
    {
        var (label, counter) = Make("100", seconds: 0.5f);
        Run(1f);
        label.text = "300";
        Run(0.1f);
        // Both the old 100 and the new 300 are outside the range, so the count must be under way.
        Assert.InRange(counter.value, 101, 299);
        Run(1f);
        Assert.Equal("300", counter.shown!.text);
        label.text = "--";
        Run(0.1f);
        Assert.Equal("--", counter.shown.text);
    }
}
