namespace Gemfall.Server.Core;

/// <summary>What a username may be, and how one is made up when a player gives none.</summary>
public static class UsernameRules
{
    public const int MaxLength = 128;

    public static string Validate(string username)
    {
        if (username.Length is 0 or > MaxLength) throw GameException.BadInput($"Username must be 1 to {MaxLength} characters.");
        if (username.Any(c => char.IsWhiteSpace(c) || NameText.IsHidden(c))) throw GameException.BadInput("Username must not contain spaces, control or format characters.");
        return username;
    }

    public static string Generate(int attempt = 0) => GuestNames.Generate(attempt);
}
