/*
 * Saves a record by serializing it into memory and encrypting that buffer into the file, and loads
 * it by decrypting into memory and parsing the text.
 */
using System.Text;

namespace com.tovikar;

/// <summary>JSON text, UTF-8 without a byte-order mark, then encrypted.</summary>
public class TKSaveLoadManagerMethodJsonEncrypted : TKSaveLoadManagerEncrypter, ITKSaveLoadManagerMethod
{
    public TKSaveLoadManagerMethodJsonEncrypted() { }

    public TKSaveLoadManagerMethodJsonEncrypted(string key, string saltText) : base(key, saltText) { }

    static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    public virtual void Save(object objectToSave, Stream saveFile)
    {
        using (var buffer = new MemoryStream())
        {
            // Disposing the writer flushes the last characters, so it must happen before the
            // rewind; leaveOpen keeps the buffer usable afterwards.
            using (var writer = new StreamWriter(buffer, Utf8NoMark, leaveOpen: true))
                writer.Write(SaveRecordJson.Write(objectToSave));
            buffer.Position = 0;
            Encrypt(buffer, saveFile, Key);
        }
        saveFile.Dispose();
    }

    public virtual object? Load(Type objectType, Stream saveFile)
    {
        using var buffer = DecryptToBuffer(saveFile);
        // Null means the cipher rejected the bytes; DecryptToBuffer has already logged that and
        // closed the file.
        if (buffer is null) return null;
        using var reader = new StreamReader(buffer, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return SaveRecordJson.Read(reader.ReadToEnd(), objectType);
    }
}
