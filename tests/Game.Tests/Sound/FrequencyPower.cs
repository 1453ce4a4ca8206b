using System.Numerics;

namespace Gemfall.Game.Tests.Sound;

/// <summary>A power spectrum of rendered samples (Hann-windowed FFT) and what the sound tests read from it.</summary>
public sealed class FrequencyPower
{
    readonly double[] _power;
    public readonly int Rate;

    /// <summary>The spectrum of <paramref name="size"/> samples (a power of two) from <paramref name="from"/>, zero-padded past the end.</summary>
    public FrequencyPower(short[] samples, int rate, int from = 0, int size = 1 << 14)
    {
        this.Rate = rate;
        var re = new double[size];
        var im = new double[size];
        for (int i = 0; i < size && from + i < samples.Length; i++) re[i] = samples[from + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / size));
        Fft(re, im);
        _power = new double[size / 2];
        for (int k = 0; k < _power.Length; k++) _power[k] = re[k] * re[k] + im[k] * im[k];
    }

    public double HzPerBin => Rate / (2.0 * _power.Length);

    /// <summary>Power between two frequencies.</summary>
    public double Power(double fromHz, double toHz)
    {
        double sum = 0;
        for (int k = Math.Max(1, (int)Math.Ceiling(fromHz / HzPerBin)); k < _power.Length && k * HzPerBin < toHz; k++) sum += _power[k];
        return sum;
    }

    public double Total => Power(0, Rate);

    /// <summary>Power-weighted mean frequency.</summary>
    public double Centroid
    {
        get
        {
            double weighted = 0, sum = 0;
            for (int k = 1; k < _power.Length; k++) { weighted += _power[k] * k * HzPerBin; sum += _power[k]; }
            return weighted / sum;
        }
    }

    /// <summary>The share of the power within <paramref name="width"/> Hz of the given frequencies.</summary>
    public double ShareNear(IEnumerable<double> hz, double width) => hz.Sum(f => Power(f - width, f + width)) / Total;

    public static double Db(double ratio) => 10 * Math.Log10(Math.Max(ratio, 1e-30));

    /// <summary>An in-place radix-2 FFT (the length a power of two).</summary>
    public static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double a = -2 * Math.PI / len;
            for (int i = 0; i < n; i += len)
                for (int k = 0; k < len / 2; k++)
                {
                    var w = Complex.FromPolarCoordinates(1, a * k);
                    var u = new Complex(re[i + k], im[i + k]);
                    var v = new Complex(re[i + k + len / 2], im[i + k + len / 2]) * w;
                    (re[i + k], im[i + k]) = ((u + v).Real, (u + v).Imaginary);
                    (re[i + k + len / 2], im[i + k + len / 2]) = ((u - v).Real, (u - v).Imaginary);
                }
        }
    }
}
