using Gemfall.Engine;

namespace com.tovikar;

/// <summary>One tile of a shop's price list: what it shows and the purchase text its button sends.</summary>
public sealed record ShopOffer(string purchase, string amount, string caption, Sprite[] icons);
