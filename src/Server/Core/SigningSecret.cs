using System.Security.Cryptography;

namespace Gemfall.Server.Core;

/// <summary>The token signing key: made on first start, kept in the data folder, readable only by its owner.</summary>
public static class SigningSecret
{
    public const string FileName = "token-secret.key";

    public static byte[] LoadOrCreate(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        var path = Path.Combine(dataFolder, FileName);
        for (var attempt = 0; ; attempt++)
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                // A second process may have created the file an instant ago and not yet written it.
                if (text.Length > 0) return Convert.FromBase64String(text);
                if (attempt > 50) throw new InvalidDataException($"{path} is empty.");
                Thread.Sleep(20);
                continue;
            }
            try
            {
                var secret = RandomNumberGenerator.GetBytes(64);
                var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
                if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                using (var stream = new FileStream(path, options))
                using (var writer = new StreamWriter(stream))
                {
                    writer.Write(Convert.ToBase64String(secret));
                }
                return secret;
            }
            catch (IOException) when (File.Exists(path))
            {
                // Lost the race to another process; read its secret.
            }
        }
    }
}
