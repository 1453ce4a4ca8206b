/*
 * Checks how an optional true/false flag is read from a query string that may carry it under
 * either of two names. Each case puts a raw query into a bare HTTP context, calls
 * QueryValues.Bool, and folds the three possible results (a value, null or a GameException) into
 * one string, so that a single table can cover them.
 */
using Gemfall.Server.Api;
using Gemfall.Server.Core;
using Microsoft.AspNetCore.Http;

namespace Gemfall.Server.Tests;

public class QueryFlagTests
{
    [Theory]
    [InlineData("", "(none)")]
    [InlineData("?other=1", "(none)")]
    [InlineData("?create=true", "True")]
    [InlineData("?CREATE=False", "False")]
    [InlineData("?create=tr%75e", "True")]
    [InlineData("?create=", "refused: 'create' must be true or false.")]
    [InlineData("?create=yes", "refused: 'create' must be true or false.")]
    [InlineData("?create=yes&create=true", "refused: 'create' given more than once.")]
    [InlineData("?create=true&createAccount=false", "refused: 'create' given more than once.")]
    [InlineData("?createAccount=false", "False")]
    [InlineData("?create=%FF", "refused: Text must be valid UTF-8 without unpaired surrogates.")]
    public void A_flag_is_read_from_its_one_value_under_either_name(string query, string expected)
    {
        var context = new DefaultHttpContext();
        context.Request.QueryString = new QueryString(query);
        string outcome;
        try
        {
            // Null becomes "(none)", and bool's own ToString writes "True" or "False" with a
            // capital, whatever the spelling in the query.
            outcome = QueryValues.Bool(context, "create", "createAccount")?.ToString() ?? "(none)";
        }
        catch (GameException error)
        {
            outcome = "refused: " + error.Message;
        }
        Assert.Equal(expected, outcome);
    }
}
