using System.Security.Cryptography;
using System.Text;

namespace Gemfall.Server.Social;

/// <summary>A stand-in social account; the id is numeric like the real network's and follows from the e-mail.</summary>
public sealed record SocialProfile(string Id, string Name, string Email)
{
    public static SocialProfile For(string name, string email)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(email.Trim().ToLowerInvariant()));
        var number = BitConverter.ToUInt64(hash, 0) % 9_000_000_000_000_000UL + 1_000_000_000_000_000UL;
        return new SocialProfile(number.ToString(System.Globalization.CultureInfo.InvariantCulture), name.Trim(), email.Trim());
    }
}
