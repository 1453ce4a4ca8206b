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
    /// <summary>Gated loudness over the whole clip (absolute gate -70 LUFS, relative gate 10 LU under the ungated mean).</summary>
    public static double Integrated(AudioClip clip) => Measure(clip).Integrated();

    /// <summary>The loudest 400 ms block (a short sound is padded with silence to one block).</summary>
    public static double MomentaryMax(AudioClip clip) => Measure(clip).MomentaryMax();

    /// <summary>The same for samples not yet made a clip (full scale 1).</summary>
    public static double Integrated(ReadOnlySpan<float> samples, int sampleRate) => Measure(samples, sampleRate).Integrated();

    public static double MomentaryMax(ReadOnlySpan<float> samples, int sampleRate) => Measure(samples, sampleRate).MomentaryMax();

    static Meter Measure(AudioClip clip)
    {
        var meter = new Meter(clip.sampleRate);
        foreach (var s in clip.samples) meter.Add(s / 32768.0);
        return meter;
    }

    static Meter Measure(ReadOnlySpan<float> samples, int sampleRate)
    {
        var meter = new Meter(sampleRate);
        foreach (var s in samples) meter.Add(s);
        return meter;
    }

    /// <summary>
    /// K-weights the samples as they come and keeps only the sum of squares of each 100 ms: a 400 ms
    /// block is four of them, so a long piece is measured without a copy of it.
    /// </summary>
    sealed class Meter
    {
        const double HopSeconds = 0.1;
        const int HopsPerBlock = 4;

        readonly Biquad _shelf, _highPass;
        readonly int _hop;
        readonly List<double> _hops = [];
        double _sum;
        int _inHop;

        public Meter(int rate)
        {
            _hop = (int)(HopSeconds * rate);
            // the shelf: +4 dB over about 1.7 kHz
            double k = Math.Tan(Math.PI * 1681.974450955533 / rate), q = 0.7071752369554196;
            double vh = Math.Pow(10, 3.999843853973347 / 20), vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + k / q + k * k;
            _shelf = new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
            // the high-pass at 38 Hz
            k = Math.Tan(Math.PI * 38.13547087602444 / rate);
            q = 0.5003270373238773;
            a0 = 1 + k / q + k * k;
            _highPass = new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        }

        public void Add(double x)
        {
            double y = _highPass.Next(_shelf.Next(x));
            _sum += y * y;
            if (++_inHop < _hop) return;
            _hops.Add(_sum);
            _sum = 0;
            _inHop = 0;
        }

        /// <summary>Mean squares of the 400 ms blocks, a block every 100 ms; one padded block for a sound shorter than that.</summary>
        List<double> Blocks()
        {
            var hops = new List<double>(_hops);
            if (_inHop > 0 && hops.Count < HopsPerBlock) hops.Add(_sum);
            var blocks = new List<double>();
            for (int first = 0; first == 0 || first + HopsPerBlock <= hops.Count; first++)
            {
                double sum = 0;
                for (int i = first; i < first + HopsPerBlock && i < hops.Count; i++) sum += hops[i];
                blocks.Add(sum / (HopsPerBlock * _hop));
            }
            return blocks;
        }

        public double Integrated()
        {
            var heard = Blocks().Where(z => ToLufs(z) > -70).ToList();
            if (heard.Count == 0) return double.NegativeInfinity;
            double gate = ToLufs(heard.Average()) - 10;
            return ToLufs(heard.Where(z => ToLufs(z) > gate).Average());
        }

        public double MomentaryMax() => ToLufs(Blocks().Max());
    }

    static double ToLufs(double meanSquare) => meanSquare > 0 ? -0.691 + 10 * Math.Log10(meanSquare) : double.NegativeInfinity;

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
