using System.Security.Cryptography;
using System.Text;

namespace com.tovikar;

/// <summary>
/// AES-256-CBC with PKCS#7 padding, keyed by PBKDF2-HMAC-SHA1 over the pass phrase and the salt:
/// derived bytes 0–31 are the key, 32–47 the vector. The file holds nothing but the cipher text.
/// </summary>
public class TKSaveLoadManagerEncrypter
{
    const int Iterations = 1000;
    const int KeyBytes = 32;
    const int VectorBytes = 16;

    /// <summary>The documented example pass phrase and salt: what a method starts with until the
    /// build's own are passed in (the settings hold those; see <c>GameSettings.SaveMethod</c>).</summary>
    public const string ExampleKey = "plinthQuarrelZ";
    public const string ExampleSalt = "BrineWordsLiveUp";

    protected TKSaveLoadManagerEncrypter() : this(ExampleKey, ExampleSalt) { }

    protected TKSaveLoadManagerEncrypter(string key, string saltText)
    {
        Key = key;
        _saltText = saltText;
    }

    /// <summary>The pass phrase.</summary>
    public string Key { get; set; }

    /// <summary>The salt text, 16 ASCII characters.</summary>
    protected string _saltText;

    public virtual void Encrypt(Stream inputStream, Stream outputStream, string sKey) => Run(inputStream, outputStream, sKey, encrypt: true);

    public virtual void Decrypt(Stream inputStream, Stream outputStream, string sKey) => Run(inputStream, outputStream, sKey, encrypt: false);

    /// <summary>
    /// Decrypts a whole file into a rewound buffer and closes the file; a cipher error (wrong key or
    /// salt, bad padding, a length that is not whole blocks) is logged and gives none.
    /// </summary>
    protected MemoryStream? DecryptToBuffer(Stream saveFile)
    {
        var buffer = new MemoryStream();
        try
        {
            Decrypt(saveFile, buffer, Key);
        }
        catch (System.Security.Cryptography.CryptographicException e)
        {
            Gemfall.Engine.Log.Error("[MMSaveLoadManager] Encryption key error: " + e.Message);
            buffer.Dispose();
            return null;
        }
        finally
        {
            saveFile.Dispose();
        }
        buffer.Position = 0;
        return buffer;
    }

    void Run(Stream input, Stream output, string passPhrase, bool encrypt)
    {
        // Derived afresh on every call: the encrypter keeps no state between files.
        byte[] derived = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(passPhrase), Encoding.ASCII.GetBytes(_saltText),
            Iterations, HashAlgorithmName.SHA1, KeyBytes + VectorBytes);
        try
        {
            using var aes = Aes.Create();
            aes.Mode = CipherMode.CBC;
            aes.Padding = PaddingMode.PKCS7;
            var key = derived.AsSpan(0, KeyBytes).ToArray();
            var vector = derived.AsSpan(KeyBytes, VectorBytes).ToArray();
            using var transform = encrypt ? aes.CreateEncryptor(key, vector) : aes.CreateDecryptor(key, vector);
            CryptographicOperations.ZeroMemory(key);
            using var cipher = new CryptoStream(input, transform, CryptoStreamMode.Read, leaveOpen: true);
            cipher.CopyTo(output);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(derived);
        }
    }
}
