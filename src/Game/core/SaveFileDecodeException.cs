namespace com.tovikar;

/// <summary>A save file whose bytes are readable but do not make a record of the game.</summary>
public sealed class SaveFileDecodeException : Exception
{
    public SaveFileDecodeException(string message, Exception? inner = null) : base(message, inner) { }
}
