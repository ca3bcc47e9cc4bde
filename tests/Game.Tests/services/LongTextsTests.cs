/*
 * Loads one long-text scene per language and fails when the scene's TextFitCheck lists a text that
 * overflows its box.
 */
using Quarnel.Engine;

namespace Quarnel.Game.Tests.services;

public sealed class LongTextsTests
{
    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    [InlineData("fr")]
    [InlineData("es")]
    [InlineData("pt")]
    public void The_longest_texts_fit_their_boxes(string language)
    {
        LanguageManager.Reset();
        using var host = new TestHost();
        var errors = new List<string>();
        // Subscribed before the scene loads, so that errors logged while it is built can explain a
        // missing TextFitCheck.
        Debug.MessageLogged += (level, message) =>
        {
            if (level == LogLevel.Error)
            {
                errors.Add(message);
            }
        };
        LongTextsScene.Register();
        SceneManager.LoadScene(LongTextsScene.Prefix + language);
        host.Frames(2);
        var check = GameObject.FindObjectOfType<TextFitCheck>();
        Assert.True(check is not null, string.Join("\n", errors));
        // Guards against a pass on the texts of another language.
        Assert.Equal(language, Localization.Language);
        Assert.True(check!.Overflowing.Count == 0, "Overflowing: " + string.Join(", ", check.Overflowing));
    }
}
