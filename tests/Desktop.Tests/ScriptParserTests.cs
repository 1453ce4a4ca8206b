/*
 * Feeds script lines to ScriptParser.Parse and checks the commands that come back, or the
 * UsageException for a bad line. One script written out of time order covers the accepted forms;
 * the theory then breaks one line at a time and expects the message to name it.
 */
using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Desktop.Tests;

public sealed class ScriptParserTests
{
    [Fact]
    public void ReadsEveryActionInTimeOrder()
    {
        var commands = ScriptParser.Parse("""
            # comments and blank lines are skipped

            2 quit
            0.5 click Play Button   # an object name may have spaces
            1 tap 640 400
            1 drag 100 200 300 400 0.25
            1.5 dragworld 0 0 1 0 0.2
            1.5 tapworld 3 4
            0.25 key esc
            0.75 screenshot shots/after click.png
            1.75 resize 960 540
            1.8 mark heavy part begins
            """.Split('\n'));

        // The indexes below rely on this order. Commands with equal times stay as written: tap
        // before drag at 1, dragworld before tapworld at 1.5.
        Assert.Equal([0.25, 0.5, 0.75, 1, 1, 1.5, 1.5, 1.75, 1.8, 2], commands.Select(c => c.At));
        Assert.Equal(KeyCode.Escape, commands[0].Key);
        // The trailing comment and the spaces before it are cut, while the space inside the name
        // stays.
        Assert.Equal("Play Button", commands[1].Text);
        Assert.Equal("shots/after click.png", commands[2].Text);
        Assert.Equal((ScriptAction.Tap, new Vector2(640, 400)), (commands[3].Action, commands[3].From));
        // Four numbers make the start and end points; the fifth is the duration.
        Assert.Equal((ScriptAction.Drag, new Vector2(100, 200), new Vector2(300, 400), 0.25f),
            (commands[4].Action, commands[4].From, commands[4].To, commands[4].Duration));
        Assert.Equal(ScriptAction.DragWorld, commands[5].Action);
        Assert.Equal((ScriptAction.TapWorld, new Vector2(3, 4)), (commands[6].Action, commands[6].From));
        Assert.Equal((ScriptAction.Resize, new Vector2(960, 540)), (commands[7].Action, commands[7].From));
        Assert.Equal((ScriptAction.Mark, "heavy part begins"), (commands[8].Action, commands[8].Text));
        Assert.Equal(ScriptAction.Quit, commands[9].Action);
    }

    [Theory]
    [InlineData("1 jump", "line 2: unknown action \"jump\"")]
    [InlineData("-1 quit", "line 2: \"-1\" is not a time")]
    [InlineData("1 tap 10", "line 2: tap takes 2 values, got 1")]
    [InlineData("1 tap 10 north", "line 2: \"north\" is not a number")]
    [InlineData("1 drag 0 0 1 1 -2", "line 2: a drag's duration cannot be negative")]
    [InlineData("1 key F1", "line 2: unknown key \"F1\"")]
    [InlineData("1 click", "line 2: click needs a button's object name")]
    [InlineData("1 mark", "line 2: mark needs a text")]
    [InlineData("1 resize 0 600", "line 2: resize needs a width and a height in whole pixels")]
    [InlineData("quit", "line 2: expected \"TIME ACTION ...\"")]
    public void NamesTheLineOfAMistake(string line, string message)
    {
        var e = Assert.Throws<UsageException>(() => ScriptParser.Parse(["0 key Enter", line]));
        // Only the start of the message is compared. Min keeps the slice in range when the actual
        // message is shorter, so the assertion reports the difference instead of the slice
        // throwing.
        Assert.Equal(message, e.Message[..Math.Min(e.Message.Length, message.Length)]);
    }
}
