using System.Security.Cryptography;

namespace Gemfall.Server.Core;

/// <summary>
/// Names for players who give none, such as "AmberOtter42": a word pair a person would pick and a number.
/// Usernames take no spaces, so the words are joined with capitals. Each further attempt after a clash
/// adds a digit, so clashes stay rare however many players there are.
/// </summary>
public static class GuestNames
{
    public static readonly string[] Adjectives =
    [
        "Amber", "Azure", "Brave", "Bright", "Breezy", "Calm", "Cheery", "Clever", "Coral", "Cosy", "Crimson", "Daring",
        "Dusky", "Eager", "Frosty", "Fuzzy", "Gentle", "Gleaming", "Golden", "Happy", "Hazel", "Indigo", "Jade", "Jolly",
        "Keen", "Lively", "Lucky", "Mellow", "Merry", "Misty", "Nimble", "Noble", "Olive", "Plucky", "Quick", "Quiet",
        "Rosy", "Ruby", "Rusty", "Sandy", "Silver", "Sleepy", "Snowy", "Sparkly", "Sunny", "Swift", "Teal", "Velvet",
        "Violet", "Witty", "Zesty", "Bold", "Dapper", "Fancy", "Glossy", "Humble", "Mighty", "Proud", "Shiny", "Sturdy",
        "Tiny", "Wise", "Zippy", "Cosmic",
    ];

    public static readonly string[] Animals =
    [
        "Otter", "Badger", "Beaver", "Bison", "Crane", "Dingo", "Dolphin", "Falcon", "Ferret", "Finch", "Fox", "Gecko",
        "Hedgehog", "Heron", "Ibis", "Kestrel", "Koala", "Lark", "Lemur", "Lynx", "Magpie", "Marten", "Mole", "Moose",
        "Newt", "Ocelot", "Owl", "Panda", "Parrot", "Pelican", "Pony", "Puffin", "Quail", "Rabbit", "Raven", "Robin",
        "Salmon", "Seal", "Sparrow", "Stoat", "Swan", "Tapir", "Tiger", "Toucan", "Turtle", "Walrus", "Wombat", "Wren",
        "Yak", "Zebra", "Alpaca", "Bear", "Camel", "Deer", "Eagle", "Goose", "Hare", "Jay", "Llama", "Mouse",
        "Narwhal", "Orca", "Penguin", "Squirrel",
    ];

    /// <summary>A new name; <paramref name="attempt"/> counts the clashes so far (two digits at first, one more for each).</summary>
    public static string Generate(int attempt = 0)
    {
        var digits = 2 + Math.Clamp(attempt, 0, 7);
        var low = (int)Math.Pow(10, digits - 1);
        var number = low + RandomNumberGenerator.GetInt32(9 * low);
        return Adjectives[RandomNumberGenerator.GetInt32(Adjectives.Length)] + Animals[RandomNumberGenerator.GetInt32(Animals.Length)]
            + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
