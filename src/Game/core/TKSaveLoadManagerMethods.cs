namespace com.tovikar;

/// <summary>Names the four save/load methods.</summary>
public enum TKSaveLoadManagerMethods
{
    Json = 0,
    JsonEncrypted = 1,
    Binary = 2,
    BinaryEncrypted = 3,
}
