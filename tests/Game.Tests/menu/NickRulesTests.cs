/*
 * Checks nickname rules at three stages: Validate judges one character as it is typed, CanSubmit
 * judges whether the raw input may be sent, and Problem names what is wrong with a finished nick.
 * Problem returns a text key, or null for a good nick.
 */
namespace Quarnel.Game.Tests;

/// <summary>Nicknames the profile editor lets through are exactly those the server keeps.</summary>
public sealed class NickRulesTests
{
    [Theory]
    [InlineData("abc", null)]
    [InlineData("Zoë Ærø", null)]
    [InlineData("日本語ドライバー", null)]
    [InlineData("🚙 Rally", null)]
    [InlineData("ab", "profile.nickLength")]
    [InlineData("abcdefghijklmnopqrstu", "profile.nickLength")]
    [InlineData(" abc", "profile.nickSpaces")]
    [InlineData("abc ", "profile.nickSpaces")]
    [InlineData("ab\u0007c", "profile.nickCharacters")]
    [InlineData("ab\u2028cd", "profile.nickCharacters")]
    [InlineData("ab\u2029cd", "profile.nickCharacters")]
    [InlineData("\u3164\u3164\u3164", "profile.nickCharacters")]
    [InlineData("ab\uFFFFc", "profile.nickCharacters")]
    [InlineData("ab\u200Bcd", "profile.nickCharacters")]
    [InlineData("ab\u202Ecd", "profile.nickCharacters")]
    [InlineData("ab\uE000cd", "profile.nickCharacters")]
    public void A_nick_is_refused_for_the_first_thing_wrong_with_it(string nick, string? problem) =>
        Assert.Equal(problem, NickRules.Problem(nick));

    [Fact]
    public void A_lone_surrogate_is_refused() => Assert.Equal("profile.nickCharacters", NickRules.Problem("ab" + (char)0xD800 + "cd"));

    /// <summary>
    /// A refused character comes back as '\0'. A space after "ab" is kept, but one after "ab " is
    /// dropped, as is a letter at index 20.
    /// </summary>
    [Theory]
    [InlineData("", 0, ' ', '\0')]
    [InlineData("ab ", 3, ' ', '\0')]
    [InlineData("ab", 2, ' ', ' ')]
    [InlineData("ab", 2, 'c', 'c')]
    [InlineData("ab", 2, '\u2028', '\0')]
    [InlineData("abcdefghijklmnopqrst", 20, 'x', '\0')]
    public void Typing_rejects_leading_and_double_spaces_and_characters_never_allowed(string input, int index, char added, char taken) =>
        Assert.Equal(taken, NickRules.Validate(input, index, added));

    /// <summary>
    /// "ab " has three characters but trims to two, so it cannot be sent.
    /// </summary>
    [Theory]
    [InlineData("ab ", false)]
    [InlineData("abc", true)]
    [InlineData("  a  ", false)]
    public void Submitting_needs_more_than_two_characters_once_trimmed(string input, bool can) =>
        Assert.Equal(can, NickRules.CanSubmit(input));
}
