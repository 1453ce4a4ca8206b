/*
 * Holds LoginFields.ReadAsync to the behaviour of the slower path, RequestBody.ReadObjectAsync
 * followed by JsonFields. Each body from Bodies goes through both, and OutcomeAsync and Describe
 * turn a result or a refusal into one string, so values, vars, error codes and messages are
 * compared together. A separate test covers inputs that a C# string cannot express as a body, and
 * the empty body.
 */
using System.Text;
using Gemfall.Server.Api;
using Gemfall.Server.Core;
using Microsoft.AspNetCore.Http;

namespace Gemfall.Server.Tests;

/// <summary>The one-pass reader of login bodies next to the parsed document and typed reads the other calls use.</summary>
public class LoginFieldsTests
{
    public static TheoryData<string> Bodies() =>
    [
        """{"id":"device-0000001"}""",
        """  {"id":"device-0000001","vars":{"a":"1","b":"two"}}  """,
        """{"vars":{"a":"1"},"id":"device-0000001","other":[1,{"x":"y"}]}""",
        """{"id":"first-value-1","id":"second-value"}""",
        """{"id":"device-0000001","id":5}""",
        """{"id":5,"id":"device-0000001"}""",
        """{"\u0069d":"escaped-name-1"}""",
        """{"id":null,"vars":null}""",
        """{"id":"device-0000001","vars":{"a":"1"},"vars":{"b":"2"}}""",
        """{"id":"device-0000001","vars":[],"vars":{"b":"2"}}""",
        """{"id":"device-0000001","vars":{"b":"2"},"vars":7}""",
        """{"id":"device-0000001","vars":{"a":1,"b":"x\ud800"}}""",
        """{"id":"device-0000001","vars":{"a":{"deep":"\ud800"}}}""",
        """{"id":"device-0000001","vars":{"a":"1","a":"2"}}""",
        """{"id":"device-0000001","vars":{"a":"1"},"o":{"b":2,"c":"3"}}""",
        """{"id":"device-0000001","vars":{"a":["x",{"b":5}],"c":"3"}}""",
        """{"id":true,"vars":"x"}""",
        """{"id":"device-0000001","vars":{"a":"x","b":5}}""",
        """{"id":"device-0000001","other":"\ud800"}""",
        """{"other\udc00":1,"id":"device-0000001"}""",
        """{"id":"\ud83d\ude00-emoji-id"}""",
        """{"id":"device-0000001"} {}""",
        """{"id":"device-0000001",}""",
        "{\"id\":\"device-0000001\"",
        """ """,
        """[1,2]""",
        """["\ud800"]""",
        """ "\udfff" """,
        """42""",
        """{"id":"device-0000001","x":[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]}""",
        """{"id":"device-0000001","x":[[[[[[[[[[[[[[1]]]]]]]]]]]]]]}""",
        """{"id":"a\u0000b-device"}""",
        """{"id":"device-0000001"/*c*/}""",
        """{"id":"device-0000001","vars":{"k1":"v","k2":"v","k3":"v","k4":"v","k5":"v","k6":"v","k7":"v","k8":"v","k9":"v","k10":"v","k11":"v","k12":"v","k13":"v","k14":"v","k15":"v","k16":"v"}}""",
        """{"id":"device-0000001","vars":{"k1":"v","k2":"v","k3":"v","k4":"v","k5":"v","k6":"v","k7":"v","k8":"v","k9":"v","k10":"v","k11":"v","k12":"v","k13":"v","k14":"v","k15":"v","k16":"v","k17":"v"}}""",
        """{"id":"device-0000001","vars":{"k1":"v","k2":"v","k3":"v","k4":"v","k5":"v","k6":"v","k7":"v","k8":"v","k9":"v","k10":"v","k11":"v","k12":"v","k13":"v","k14":"v","k15":"v","k16":"v","k16":"w"}}""",
        Vars(new string('n', 64), new string('v', 256)),
        Vars(new string('n', 65), "v"),
        Vars("n", new string('v', 257)),
    ];

    /// <summary>
    /// Builds a body with a single var, so a row can set the exact length of its name or value. The
    /// rows put 64 and 256 next to 65 and 257, one step to each side.
    /// </summary>
    private static string Vars(string name, string value) => $"{{\"id\":\"device-0000001\",\"vars\":{{\"{name}\":\"{value}\"}}}}";

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task A_body_reads_as_it_does_through_the_parsed_document(string body)
    {
        var expected = await ThroughDocumentAsync(body);
        var actual = await OutcomeAsync(async () =>
        {
            // Both readers get the same limit of 4096 bytes, and the bodies are all shorter, so
            // size plays no part in the comparison.
            var fields = await LoginFields.ReadAsync(Context(body), 4096, "id");
            return Describe(fields.Value, fields.Vars);
        });
        Assert.Equal(expected, actual);
    }

    [Fact]
    public async Task Bytes_that_are_not_UTF_8_and_an_empty_body_are_refused_before_parsing()
    {
        // The byte 0xFF cannot occur in UTF-8. It sits inside an otherwise well-formed JSON
        // string, so the encoding is the one thing wrong with the first input.
        foreach (var bytes in new byte[][] { [.. "{\"id\":\""u8, 0xFF, .. "\"}"u8], [] })
        {
            var context = new DefaultHttpContext();
            context.Request.Body = new MemoryStream(bytes);
            context.Request.ContentLength = bytes.Length;
            var error = await Assert.ThrowsAsync<GameException>(async () => await LoginFields.ReadAsync(context, 4096, "id"));
            // The two inputs must be told apart: zero bytes report a missing body, the bad byte
            // reports JsonText.Problem.
            Assert.Equal(bytes.Length == 0 ? "Request body is required." : JsonText.Problem, error.Message);
        }
    }

    /// <summary>
    /// The reference side. The string is built inside the lambda, before the using disposes the
    /// document its elements depend on.
    /// </summary>
    private static async Task<string> ThroughDocumentAsync(string body) => await OutcomeAsync(async () =>
    {
        using var document = await RequestBody.ReadObjectAsync(Context(body), 4096);
        var id = JsonFields.String(document.RootElement, "id");
        return Describe(id, JsonFields.StringMap(document.RootElement, "vars"));
    });

    /// <summary>
    /// A missing map prints as "(none)" and an empty one as nothing, so the two differ. Pairs are
    /// joined in the order the map yields them, so the readers must agree on order as well.
    /// </summary>
    private static string Describe(string? value, IReadOnlyDictionary<string, string>? vars) =>
        $"value {value ?? "(none)"}; vars {(vars is null ? "(none)" : string.Join(",", vars.Select(kv => kv.Key + "=" + kv.Value)))}";

    /// <summary>
    /// Only a GameException counts as an outcome to compare. Any other exception passes through and
    /// fails the test, even if both readers were to throw it.
    /// </summary>
    private static async Task<string> OutcomeAsync(Func<Task<string>> read)
    {
        try
        {
            return await read();
        }
        catch (GameException error)
        {
            return $"refused {error.Code}: {error.Message}";
        }
    }

    private static DefaultHttpContext Context(string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var context = new DefaultHttpContext();
        context.Request.Body = new MemoryStream(bytes);
        // The length is counted in bytes after encoding, not in characters, so it matches what the
        // stream delivers.
        context.Request.ContentLength = bytes.Length;
        return context;
    }
}
