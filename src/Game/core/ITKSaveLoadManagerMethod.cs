namespace com.tovikar;

/// <summary>Encodes a record into an open file and decodes it back: the pluggable part of the save manager.</summary>
public interface ITKSaveLoadManagerMethod
{
    /// <summary>Encodes <paramref name="objectToSave"/> into the open, empty file, and closes it.</summary>
    void Save(object objectToSave, Stream saveFile);

    /// <summary>Decodes one record from the open file (or nothing), and closes it.</summary>
    object? Load(Type objectType, Stream saveFile);
}
