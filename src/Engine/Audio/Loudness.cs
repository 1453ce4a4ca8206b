namespace Gemfall.Engine;

/// <summary>
/// How loud a sound is to the ear, in LUFS (loudness units below full scale): the samples are
/// K-weighted (the two filters of ITU-R BS.1770: a high-pass under 40 Hz and a shelf that lifts
/// what is over 2 kHz by 4 dB, as the ear weighs them) and their mean square is taken over 400 ms
/// blocks. Music is measured over its whole length with the standard's gates; a short sound by its
/// loudest block, padded with silence when shorter, so a click counts for less than a long chime.
/// Mono; full scale is 1 (the clips' 32768).
/// </summary>
public static class Loudness
{
    const double BlockSeconds = 0.4, HopSeconds = 0.1;

    /// <summary>Gated loudness over the whole clip (absolute gate -70 LUFS, relative gate 10 LU under the ungated mean).</summary>
    public static double Integrated(AudioClip clip)
    {
        var blocks = BlockPowers(KWeighted(clip), clip.sampleRate);
        var heard = blocks.Where(z => ToLufs(z) > -70).ToList();
        if (heard.Count == 0) return double.NegativeInfinity;
        double gate = ToLufs(heard.Average()) - 10;
        var kept = heard.Where(z => ToLufs(z) > gate).ToList();
        return ToLufs(kept.Average());
    }

    /// <summary>The loudest 400 ms block (a short sound is padded with silence to one block).</summary>
    public static double MomentaryMax(AudioClip clip) => ToLufs(BlockPowers(KWeighted(clip), clip.sampleRate).Max());

    static double ToLufs(double meanSquare) => meanSquare > 0 ? -0.691 + 10 * Math.Log10(meanSquare) : double.NegativeInfinity;

    static List<double> BlockPowers(double[] weighted, int rate)
    {
        int block = (int)(BlockSeconds * rate), hop = (int)(HopSeconds * rate);
        var powers = new List<double>();
        for (int from = 0; from == 0 || from + block <= weighted.Length; from += hop)
        {
            double sum = 0;
            for (int i = from; i < from + block && i < weighted.Length; i++) sum += weighted[i] * weighted[i];
            powers.Add(sum / block);
        }
        return powers;
    }

    /// <summary>The clip through the two K-weighting filters, designed for its sample rate.</summary>
    static double[] KWeighted(AudioClip clip)
    {
        double rate = clip.sampleRate;
        // the shelf: +4 dB over about 1.7 kHz
        double k = Math.Tan(Math.PI * 1681.974450955533 / rate), q = 0.7071752369554196;
        double vh = Math.Pow(10, 3.999843853973347 / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        var shelf = new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        // the high-pass at 38 Hz
        k = Math.Tan(Math.PI * 38.13547087602444 / rate);
        q = 0.5003270373238773;
        a0 = 1 + k / q + k * k;
        var highPass = new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        var output = new double[clip.samples.Length];
        for (int i = 0; i < output.Length; i++) output[i] = highPass.Next(shelf.Next(clip.samples[i] / 32768.0));
        return output;
    }

    sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        double _x1, _x2, _y1, _y2;

        public double Next(double x)
        {
            double y = b0 * x + b1 * _x1 + b2 * _x2 - a1 * _y1 - a2 * _y2;
            (_x2, _x1, _y2, _y1) = (_x1, x, _y1, y);
            return y;
        }
    }
}
