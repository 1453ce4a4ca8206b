using System.Globalization;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// A shop button's purchase text, "currency#price#amount", read apart. A text that does not read
/// (wrong number of parts, a price or amount that is no whole number, or one below zero, which
/// would pay the player for buying) is refused with a warning, so a slip in the price list can
/// never throw out of a button or hand out currency.
/// </summary>
public readonly record struct PurchaseText(string currency, int price, int amount)
{
    public static bool TryParse(string? value, out PurchaseText purchase)
    {
        purchase = default;
        var parts = (value ?? "").Split('#');
        if (parts.Length != 3)
        {
            Log.Warning($"Purchase \"{value}\" ignored: it needs currency#price#amount");
            return false;
        }
        if (!ReadCount(parts[1], out int price) || !ReadCount(parts[2], out int amount))
        {
            Log.Warning($"Purchase \"{value}\" ignored: price and amount must be whole numbers of zero or more");
            return false;
        }
        purchase = new PurchaseText(parts[0], price, amount);
        return true;
    }

    static bool ReadCount(string text, out int n) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out n) && n >= 0;
}
