using System.Numerics;
using Quarnel.Engine.Text;

namespace Quarnel.Game.Tests.services;

public sealed class HindiSupportTests
{
    [Theory]
    [InlineData("Hello", "Hello")]
    [InlineData("", "")]
    [InlineData("कि", "िक")] // the i sign is drawn before its consonant
    [InlineData("की", "की")] // the long i stays after
    [InlineData("स्ति", "स्ित")] // the half form is not drawn joined: the i goes before the last consonant only
    [InlineData("ज़िंदगी", "िज़ंदगी")] // before the consonant and its nukta
    [InlineData("सिक्के", "िसक्के")]
    [InlineData("र्क", "र्क")] // no repha glyph: the RA and its virama stay in place
    [InlineData("फिर से खेलें", "िफर से खेलें")]
    public void With_the_installed_face_only_the_short_i_moves(string input, string expected)
    {
        var previous = TextMetrics.Measurer;
        TextMetrics.Measurer = new Coverage(cp => cp < 0xE000);
        try
        {
            Assert.Equal(expected, HindiSupport.Fix(input));
            Assert.False(HindiSupport.HasPresentationGlyphs());
        }
        finally
        {
            TextMetrics.Measurer = previous;
        }
    }

    [Theory]
    [InlineData("स्ति", "ि\uF31Fत")] // half SA: the i goes before the whole cluster
    [InlineData("कर्म", "कम\uF306")] // a leading RA + virama becomes a repha after its cluster
    [InlineData("प्रेम", "प\uF30Bेम")] // consonant + virama + RA: the vattu
    public void A_face_with_presentation_glyphs_gets_them(string input, string expected)
    {
        var previous = TextMetrics.Measurer;
        TextMetrics.Measurer = new Coverage(_ => true);
        try
        {
            Assert.Equal(expected, HindiSupport.Fix(input));
        }
        finally
        {
            TextMetrics.Measurer = previous;
        }
    }

    [Fact]
    public void Lines_are_fixed_one_by_one()
    {
        var previous = TextMetrics.Measurer;
        TextMetrics.Measurer = new Coverage(cp => cp < 0xE000);
        try
        {
            Assert.Equal(["िक", "abc"], HindiSupport.Fix(["कि", "abc"]));
        }
        finally
        {
            TextMetrics.Measurer = previous;
        }
    }

    private sealed class Coverage(Func<int, bool> covers) : ITextMeasurer
    {
        private readonly TextMetrics.EstimatingTextMeasurer _inner = new();

        public Vector2 Measure(string text, float fontSize, FontStyle style) => _inner.Measure(text, fontSize, style);

        public float LineHeight(float fontSize, FontStyle style) => _inner.LineHeight(fontSize, style);

        public bool CanRender(int codePoint) => covers(codePoint);
    }
}
