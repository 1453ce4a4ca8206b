using Gemfall.Engine.Raylib;

namespace Gemfall.Desktop.Tests;

public sealed class FramePacerTests
{
    const long Slot = 1000;

    [Theory]
    [InlineData(0, 5000, 5000, false)]    // the first frame starts the schedule
    [InlineData(4000, 4600, 5000, false)] // early: waits for its slot
    [InlineData(4000, 5400, 5000, false)] // late by less than a slot: the schedule stands, so the next frame catches up
    [InlineData(4000, 6000, 5000, false)] // a whole slot late: still stands
    [InlineData(4000, 6001, 6001, true)]  // more than a slot late: starts afresh rather than rush, and is counted missed
    public void A_frame_keeps_to_the_schedule_unless_more_than_a_slot_late(long lastSlot, long now, long expected, bool missed)
    {
        Assert.Equal(expected, FramePacer.NextSlot(lastSlot, now, Slot));
        Assert.Equal(missed, FramePacer.Behind(lastSlot, now, Slot));
    }

    [Fact]
    public void Frames_that_fit_the_rate_on_average_hold_it()
    {
        // light and heavy frames in turn, 90 % and 110 % of a slot, as effects come and go
        long clock = 0, slot = 0;
        int frames = 0;
        while (clock < 600 * Slot)
        {
            clock += frames % 2 == 0 ? 900 : 1100;
            slot = FramePacer.NextSlot(slot, clock, Slot);
            clock = Math.Max(clock, slot); // waits for the slot
            frames++;
        }
        Assert.InRange(frames, 599, 601);
    }

    [Fact]
    public void At_a_lower_rate_the_frames_are_longer_and_their_time_is_the_time_that_passed()
    {
        var pacer = new FramePacer(60);
        pacer.WaitForSlot();
        pacer.SetRate(5); // the window minimised
        var wall = System.Diagnostics.Stopwatch.StartNew();
        pacer.WaitForSlot(); // a fifth of a second after the first
        pacer.WaitForSlot();
        wall.Stop();
        // the game steps by frameSeconds: a fifth of a second a frame now, as the wall clock had it
        Assert.InRange(pacer.FrameSeconds, 0.19f, (float)wall.Elapsed.TotalSeconds);
        Assert.True(wall.Elapsed.TotalSeconds >= 0.38, $"{wall.Elapsed.TotalSeconds:0.000} s for two frames of a fifth of a second");
    }
}
