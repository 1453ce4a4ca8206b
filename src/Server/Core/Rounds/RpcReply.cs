using System.Text.Json;

namespace Gemfall.Server.Core.Rounds;

/// <summary>The JSON object a remote procedure of the rounds answers, written member by member.</summary>
public static class RpcReply
{
    public static string Object(Action<Utf8JsonWriter> members)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            members(w);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
