/*
 * Feeds RoundReplay.FromBytes byte arrays that it must turn down, and checks the reason given.
 * Most start as a replay built by the Replay helper and written with ToBytes, which has to write
 * values outside the bounds without complaint, because the refusal is expected from reading. The
 * otherRules flag separates a replay of another rules version from one that breaks a bound.
 */
using System.Numerics;
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Replay;

/// <summary>A replay is read within its bounds: each crafted one is refused before it is played, with the bound it broke.</summary>
public class ReplayBoundsTests
{
    /// <summary>
    /// Steps and inputs get one entry per frame. Without the delegates each step is 1/60 s and each
    /// input is the default, so a case spoils just the value it is about.
    /// </summary>
    static RoundReplay Replay(int frames, Func<int, float>? step = null, Func<int, InputFrame>? input = null, int width = 1280) => new()
    {
        rulesVersion = RoundRules.Version, seed = 1, screenWidth = width, screenHeight = 720,
        steps = Enumerable.Range(0, frames).Select(i => step?.Invoke(i) ?? 1f / 60f).ToArray(),
        inputs = Enumerable.Range(0, frames).Select(i => input?.Invoke(i) ?? default).ToArray(),
        events = [], screens = [],
    };

    /// <summary>
    /// The first string also picks the arm of the switch in the test; a name without an arm of its
    /// own falls to the last one, the oversized array.
    /// </summary>
    public static TheoryData<string, string> Crafted => new()
    {
        { "more frames than a replay may hold", "too many frames" },
        { "a step that is not a number", "bad time step" },
        { "a negative step", "bad time step" },
        { "longer than ten minutes", "lasts too long" },
        { "a pointer change every frame, for long", "too many inputs" },
        { "no screen", "bad screen size" },
        { "larger than a replay may be", "larger than" },
    };

    [Theory]
    [MemberData(nameof(Crafted))]
    public void A_crafted_replay_is_refused_with_the_bound_it_breaks(string crafted, string reason)
    {
        // Each case should break its own bound first: the ten-minute one stays at MaxFrames and
        // stretches the steps to 0.02 s, which passes 600 s only while MaxFrames is above 30000.
        // The pointer's x alternates 0, 1, 0, so no frame repeats the input before it. The
        // oversized array has no valid header, so size must be checked before content.
        byte[] bytes = crafted switch
        {
            "more frames than a replay may hold" => Replay(ReplayLimits.MaxFrames + 1).ToBytes(),
            "a step that is not a number" => Replay(10, i => i == 5 ? float.NaN : 1f / 60f).ToBytes(),
            "a negative step" => Replay(10, i => i == 5 ? -1f : 1f / 60f).ToBytes(),
            "longer than ten minutes" => Replay(ReplayLimits.MaxFrames, _ => 0.02f).ToBytes(),
            "a pointer change every frame, for long" => Replay(ReplayLimits.MaxInputs + 10, input: i => new InputFrame { pointer = new Vector2(i % 2, 0) }).ToBytes(),
            "no screen" => Replay(10, width: 0).ToBytes(),
            _ => Enumerable.Range(0, ReplayLimits.MaxBytes + 1).Select(i => (byte)(i * 7919 >> 3)).ToArray(),
        };

        var refused = Assert.Throws<ReplayFormatException>(() => RoundReplay.FromBytes(bytes));

        Assert.Contains(reason, refused.Message);
        Assert.False(refused.otherRules);
    }

    [Fact]
    public void A_replay_of_other_rules_is_refused_as_such()
    {
        var bytes = Replay(10).ToBytes();
        // The rules version is the byte at index 4, after three bytes of magic and the format
        // byte.
        bytes[4] = RoundRules.Version + 1;

        Assert.True(Assert.Throws<ReplayFormatException>(() => RoundReplay.FromBytes(bytes)).otherRules);
    }

    /// <summary>
    /// The bytes are written out by hand because ToBytes cannot produce the old format. The reader
    /// must report the old rules version and not call the data malformed.
    /// </summary>
    [Fact]
    public void A_replay_of_the_rules_before_round_ids_is_refused_as_other_rules()
    {
        // The first format as rules 1 wrote it: magic, format 1, rules 1, the seed, then the screen and the rest.
        byte[] old = [.. "GFR"u8, 1, 1, .. BitConverter.GetBytes(7L), 0x80, 0x0A, 0xD0, 0x05, 1, 0, 0, 0xA0, 0x40, 10, 10, 0];

        var refused = Assert.Throws<ReplayFormatException>(() => RoundReplay.FromBytes(old));

        Assert.True(refused.otherRules);
        Assert.Contains("rules 1", refused.Message);
    }

    [Fact]
    public void A_round_id_travels_in_the_header_and_a_bad_one_is_refused()
    {
        var replay = new RoundReplay
        {
            rulesVersion = RoundRules.Version, seed = 99, roundId = "r-7f3a", screenWidth = 1280, screenHeight = 720,
            steps = [1f / 60f, 1f / 60f], inputs = new InputFrame[2], events = [], screens = [],
        };
        var bytes = replay.ToBytes();

        Assert.Equal("r-7f3a", RoundReplay.FromBytes(bytes).roundId);
        Assert.Equal("r-7f3a", ReplayCodec.RoundIdOf(bytes));
        Assert.Null(ReplayCodec.RoundIdOf(Replay(2).ToBytes()));
        // Swapping one character keeps the length, so only the id becomes bad. This finds the
        // first '-' byte in the whole array: a header value holding byte 45 before the id, such as
        // a seed of 45 written there, would be hit instead.
        int at = Array.IndexOf(bytes, (byte)'-');
        bytes[at] = (byte)' ';
        Assert.Contains("bad round id", Assert.Throws<ReplayFormatException>(() => RoundReplay.FromBytes(bytes)).Message);
    }
}
