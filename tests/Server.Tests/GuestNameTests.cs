/*
 * Checks that generated guest names follow their pattern and pass the username rules unchanged,
 * and that the word lists behind them hold no repeats.
 */
using Gemfall.Server.Core;

namespace Gemfall.Server.Tests;

public class GuestNameTests
{
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    [InlineData(4, 6)]
    [InlineData(7, 9)]
    [InlineData(50, 9)]
    public void A_generated_name_is_two_words_and_a_number_that_grows_a_digit_per_clash(int attempt, int digits)
    {
        // The first digit is never zero and the quantifier covers the rest: attempt 0 expects two
        // digits, so [1-9][0-9]{1}, or 10 to 99. Attempts 7 and 50 both expect nine, the upper
        // limit.
        var words = $"^({string.Join('|', GuestNames.Adjectives)})({string.Join('|', GuestNames.Animals)})[1-9][0-9]{{{digits - 1}}}$";
        for (var i = 0; i < 200; i++)
        {
            var name = GuestNames.Generate(attempt);
            Assert.Matches(words, name);
            Assert.Equal(name, UsernameRules.Validate(name));
        }
    }

    [Fact]
    public void The_word_lists_hold_distinct_capitalised_words()
    {
        foreach (var list in new[] { GuestNames.Adjectives, GuestNames.Animals })
        {
            Assert.Equal(list.Length, list.Distinct(StringComparer.OrdinalIgnoreCase).Count());
            Assert.All(list, w => Assert.Matches("^[A-Z][a-z]+$", w));
        }
        Assert.Empty(GuestNames.Adjectives.Intersect(GuestNames.Animals, StringComparer.OrdinalIgnoreCase));
    }
}
