using System.Globalization;

namespace Gemfall.Server.Core;

/// <summary>
/// Characters that change how the text around them shows without showing themselves (control characters,
/// right-to-left overrides, zero-width joiners and spaces, line separators): in a name they only serve to impersonate.
/// </summary>
public static class NameText
{
    public static bool IsHidden(char c) =>
        char.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.Format
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;

    public static bool HasHidden(string text) => text.Any(IsHidden);

    /// <summary>The text without those characters, for names that come from elsewhere (the social network) and are not refused.</summary>
    public static string WithoutHidden(string text) => HasHidden(text) ? string.Concat(text.Where(c => !IsHidden(c))) : text;
}
