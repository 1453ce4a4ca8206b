/*
 * Reads the generated pictures' pixels and the chime's samples directly, with no board or scene.
 * Silhouette reduces a picture to one flag per pixel for comparing outlines; the special kinds are
 * compared byte by byte, so colour counts there too.
 */
using com.tovikar;

namespace Gemfall.Game.Tests.Board;

/// <summary>The generated pictures and sound: colours told apart by shape, specials marked, a real chime.</summary>
public class BoardArtTests
{
    static bool[] Silhouette(GemColor c, GemType t)
    {
        var px = BoardArt.Gem(c, t).texture.pixels;
        var mask = new bool[px.Length / 4];
        // Four bytes make a pixel, and only the fourth, its opacity, decides, so a change of
        // colour alone cannot make two outlines differ.
        for (int i = 0; i < mask.Length; i++) mask[i] = px[i * 4 + 3] > 200;
        return mask;
    }

    [Fact]
    public void Each_colour_has_its_own_outline()
    {
        var colours = Enum.GetValues<GemColor>().Where(c => c != GemColor.None).ToArray();
        var masks = colours.ToDictionary(c => c, c => Silhouette(c, GemType.Normal));
        foreach (var a in colours)
        {
            // The condition b > a takes each pair once and never a colour with itself.
            foreach (var b in colours.Where(b => b > a))
            {
                int differ = masks[a].Zip(masks[b]).Count(p => p.First != p.Second);
                Assert.True(differ > masks[a].Length / 25, $"{a} and {b} differ in only {differ} pixels");
            }
        }
    }

    [Fact]
    public void Special_kinds_look_different_from_the_plain_gem()
    {
        foreach (var kind in new[] { GemType.HorizontalGem, GemType.VerticalGem, GemType.PopGem })
        {
            var plain = BoardArt.Gem(GemColor.Red, GemType.Normal).texture.pixels;
            var special = BoardArt.Gem(GemColor.Red, kind).texture.pixels;
            // Counts bytes, not pixels, and ignores changes of 40 or less; more than one byte in
            // 40 must differ.
            int differ = plain.Zip(special).Count(p => Math.Abs(p.First - p.Second) > 40);
            Assert.True(differ > plain.Length / 40, $"{kind} barely differs");
        }
        // The loop compares only with the plain gem, so the two line gems are checked against each
        // other here.
        var h = BoardArt.Gem(GemColor.Red, GemType.HorizontalGem).texture.pixels;
        var v = BoardArt.Gem(GemColor.Red, GemType.VerticalGem).texture.pixels;
        Assert.True(h.Zip(v).Count(p => Math.Abs(p.First - p.Second) > 40) > h.Length / 40);
    }

    [Fact]
    public void The_match_chime_is_short_loud_enough_and_never_clips()
    {
        var clip = BoardArt.Chime;
        Assert.InRange(clip.length, 0.1f, 0.5f);
        // Widened first, since the absolute value of -32768 does not fit in 16 bits.
        int peak = clip.samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 4000, 32000);
        Assert.True(Math.Abs((int)clip.samples[^1]) < 200, "ends without a click");
    }
}
