using System.Text;

namespace Gemfall.Server.Core;

/// <summary>
/// The answer to a successful authentication. The tokens are kept as the ASCII bytes they are signed in, which is how
/// the reply writes them; the strings are made only when asked for.
/// </summary>
public sealed record IssuedSession(bool Created, byte[] TokenUtf8, byte[] RefreshTokenUtf8)
{
    public string Token => Encoding.ASCII.GetString(TokenUtf8);

    public string RefreshToken => Encoding.ASCII.GetString(RefreshTokenUtf8);
}
