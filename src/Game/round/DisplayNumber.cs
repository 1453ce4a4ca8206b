using System.Globalization;

namespace com.tovikar;

/// <summary>How the round shows numbers that come from real values: nearest integer, halves to even (2.5 shows 2).</summary>
public static class DisplayNumber
{
    public static int Round(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    public static string Of(float value) => Round(value).ToString(CultureInfo.InvariantCulture);

    public static string Of(int value) => value.ToString(CultureInfo.InvariantCulture);
}
