
namespace com.tovikar;

/// <summary>The record as an MS-NRBF object graph, then encrypted: the method every game file uses.</summary>
public class TKSaveLoadManagerMethodBinaryEncrypted : TKSaveLoadManagerEncrypter, ITKSaveLoadManagerMethod
{
    public TKSaveLoadManagerMethodBinaryEncrypted() { }

    public TKSaveLoadManagerMethodBinaryEncrypted(string key, string saltText) : base(key, saltText) { }

    public virtual void Save(object objectToSave, Stream saveFile)
    {
        using (var buffer = new MemoryStream())
        {
            NrbfRecordWriter.Write(buffer, objectToSave);
            buffer.Position = 0;
            Encrypt(buffer, saveFile, Key);
            saveFile.Flush();
        }
        saveFile.Dispose();
    }

    /// <summary>The file names its record's class; <paramref name="objectType"/> is not consulted.</summary>
    public virtual object? Load(Type objectType, Stream saveFile)
    {
        using var buffer = DecryptToBuffer(saveFile);
        if (buffer is null) return null;
        return NrbfRecordReader.Read(buffer);
    }
}
