/*
 * Loads the long-texts scene for each listed language, at two window sizes and on two pages, and
 * fails when a text overflows its box. The rows come from the shipped language list, so a language
 * added there is covered without a change here. TextFitCheck does the measuring inside the scene;
 * the test reads its result.
 */
using Quarnel.Engine;

namespace Quarnel.Game.Tests.services;

public sealed class LongTextsTests
{
    /// <summary>Every listed language at the two smallest window sizes the game supports.</summary>
    public static TheoryData<string, int, int> LanguagesAndScreens()
    {
        var data = new TheoryData<string, int, int>();
        var list = Resources.ContentPath("localization/languages.json");
        foreach (var entry in System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(list))!.AsArray())
        {
            data.Add(entry!["code"]!.GetValue<string>(), 1280, 720);
            data.Add(entry!["code"]!.GetValue<string>(), 1024, 768);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LanguagesAndScreens))]
    public void The_longest_texts_fit_their_boxes(string language, int width, int height)
    {
        // The manager is held statically, so one left by an earlier test is dropped before the
        // host starts.
        LanguageManager.Reset();
        using var host = new TestHost();
        Screen.SetSize(width, height);
        var errors = new List<string>();
        Debug.MessageLogged += (level, message) =>
        {
            if (level == LogLevel.Error)
            {
                errors.Add(message);
            }
        };
        LongTextsScene.Register();
        foreach (var page in new[] { "", ".2" })
        {
            SceneManager.LoadScene(LongTextsScene.Prefix + language + page);
            // The scene gets two frames before the check's result is read.
            host.Frames(2);
            var check = GameObject.FindObjectOfType<TextFitCheck>();
            // Collected error logs become the failure message, so a scene that did not build says
            // why.
            Assert.True(check is not null, string.Join("\n", errors));
            // A language that was not accepted would leave another one current, and the wrong
            // texts would be measured.
            Assert.Equal(language, Localization.Language);
            Assert.True(check!.Overflowing.Count == 0, $"Overflowing on page {page}: " + string.Join(", ", check.Overflowing));
        }
    }
}
