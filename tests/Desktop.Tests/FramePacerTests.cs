using Gemfall.Engine.Raylib;

namespace Gemfall.Desktop.Tests;

public sealed class FramePacerTests
{
    const long Slot = 1000;

    [Theory]
    [InlineData(0, 5000, 5000)]    // the first frame starts the schedule
    [InlineData(4000, 4600, 5000)] // early: waits for its slot
    [InlineData(4000, 5400, 5000)] // late by less than a slot: the schedule stands, so the next frame catches up
    [InlineData(4000, 6000, 5000)] // a whole slot late: still stands
    [InlineData(4000, 6001, 6001)] // more than a slot late: starts afresh rather than rush
    public void A_frame_keeps_to_the_schedule_unless_more_than_a_slot_late(long lastSlot, long now, long expected)
        => Assert.Equal(expected, FramePacer.NextSlot(lastSlot, now, Slot));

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
}
