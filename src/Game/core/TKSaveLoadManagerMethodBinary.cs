namespace com.tovikar;

/// <summary>The record as an MS-NRBF object graph.</summary>
public class TKSaveLoadManagerMethodBinary : ITKSaveLoadManagerMethod
{
    public virtual void Save(object objectToSave, Stream saveFile)
    {
        NrbfRecordWriter.Write(saveFile, objectToSave);
        saveFile.Dispose();
    }

    /// <summary>The file names its record's class; <paramref name="objectType"/> is not consulted.</summary>
    public virtual object? Load(Type objectType, Stream saveFile)
    {
        try
        {
            return NrbfRecordReader.Read(saveFile);
        }
        finally
        {
            saveFile.Dispose();
        }
    }
}
