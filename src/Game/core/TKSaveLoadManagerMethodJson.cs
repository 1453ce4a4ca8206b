/*
 * Converts a record to plain text through SaveRecordJson and back, disposing the stream it is
 * handed once the text has gone through.
 */
using System.Text;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>Plain JSON text, UTF-8 without a byte-order mark.</summary>
public class TKSaveLoadManagerMethodJson : ITKSaveLoadManagerMethod
{
    static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    public virtual void Save(object objectToSave, Stream saveFile)
    {
        // The text is built in full before the writer touches the stream, so a record that fails
        // to serialize leaves no bytes written.
        string text = SaveRecordJson.Write(objectToSave);
        using (var writer = new StreamWriter(saveFile, Utf8NoMark))
            writer.Write(text);
        Log.Info(objectToSave.GetType().FullName);
    }

    public virtual object? Load(Type objectType, Stream saveFile)
    {
        string text;
        using (var reader = new StreamReader(saveFile, Encoding.UTF8))
            text = reader.ReadToEnd();
        Log.Info(text);
        return SaveRecordJson.Read(text, objectType);
    }
}
