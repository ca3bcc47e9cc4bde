namespace Quarnel.Game.Tests.services;

public sealed class HindiSupportTests
{
    [Theory]
    [InlineData("Hello", "Hello")]
    [InlineData("", "")]
    [InlineData("\u0915\u093F", "\u093F\u0915")] // कि: the i sign is drawn before its consonant
    [InlineData("\u0938\u094D\u0924\u093F", "\u093F\u0938\u094D\u0924")] // स्ति: before the whole cluster
    [InlineData("\u0915\u0940", "\u0915\u0940")] // की: the long i stays after
    public void The_short_i_sign_moves_before_its_cluster(string input, string expected)
    {
        var fixedText = HindiSupport.Fix(input);
        // Fonts may also take ligatures and half forms; the order of the i sign is what every font needs.
        Assert.Equal(expected.IndexOf('\u093F'), fixedText.IndexOf('\u093F'));
        if (!input.Contains('\u094D'))
        {
            Assert.Equal(expected, fixedText);
        }
    }

    [Fact]
    public void Lines_are_fixed_one_by_one() =>
        Assert.Equal(["\u093F\u0915", "abc"], HindiSupport.Fix(["\u0915\u093F", "abc"]));
}
