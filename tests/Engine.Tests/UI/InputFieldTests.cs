/*
 * Checks how an input field filters typed characters, ends an edit, and keeps keys away from other
 * listeners. Field builds one on a fresh canvas, and the fixture then feeds it clicks, characters
 * and key taps. A field must be focused, by a click or by ActivateInputField, before the tests
 * type into it.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;

namespace Quarnel.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// A limit of 0 means no limit, as the five characters accepted in the first case show.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, 0, "ab1c2de", "abcde")] // the validator refuses digits
    [InlineData(ContentType.Standard, 4, "abcdefg", "abcd")] // character limit
    [InlineData(ContentType.Name, 0, "Jo!e_x?", "Joe_x")] // content type before the validator
    public void Typed_characters_pass_content_type_limit_and_validator_one_by_one(ContentType type, int limit, string typed, string expected)
    {
        using var ui = new UiFixture();
        var field = Field(type, limit);
        // Returning '\0' drops the character, and any other return value is what gets inserted.
        field.ValidateInput = (_, _, c) => char.IsAsciiDigit(c) ? '\0' : c;
        ui.Frames();

        ui.Click(field.RectTransform.ScreenRect.Center);
        ui.Type(typed);

        Assert.True(field.IsFocused);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Validator_can_replace_characters_and_sees_the_text_so_far()
    {
        using var ui = new UiFixture();
        var field = Field();
        var seen = new List<string>();
        // Called once per character with the text before insertion. The second call sees "A"
        // rather than "a", so the earlier replacement is already stored.
        field.ValidateInput = (text, index, c) =>
        {
            seen.Add($"{text}@{index}");
            return char.ToUpperInvariant(c);
        };
        ui.Frames();
        field.ActivateInputField();

        ui.Type("ab");

        Assert.Equal("AB", field.Text);
        Assert.Equal(["@0", "A@1"], seen);
    }

    [Fact]
    public void Return_submits_and_escape_restores_the_text_from_before_editing()
    {
        using var ui = new UiFixture();
        var field = Field();
        var submitted = new List<string>();
        var ended = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        field.OnEndEdit.AddListener(ended.Add);
        ui.Frames();

        field.ActivateInputField();
        ui.Type("Rider");
        ui.Tap(KeyCode.Backspace);
        // Backspace has cut "Rider" to "Ride", which Return submits while also ending the edit and
        // the focus.
        ui.Tap(KeyCode.Return);
        Assert.Equal("Ride", field.Text);
        Assert.False(field.IsFocused);

        field.ActivateInputField();
        ui.Type("xyz");
        // Escape goes back to "Ride", the text when this edit began. It raises OnEndEdit with the
        // restored text but not OnSubmit, hence two ended entries and one submitted.
        ui.Tap(KeyCode.Escape);

        Assert.Equal("Ride", field.Text);
        Assert.Equal(["Ride"], submitted);
        Assert.Equal(["Ride", "Ride"], ended);
    }

    [Fact]
    public void Keys_typed_into_a_field_do_not_reach_key_listeners_or_navigation()
    {
        using var ui = new UiFixture();
        var field = Field();
        // The listener sits on the field's own object and would consume any key it was offered, so
        // a count of zero shows that the focused field took both keys first.
        var listener = field.GameObject.AddComponent<KeyCounter>();
        ui.Frames();
        field.ActivateInputField();

        ui.Tap(KeyCode.W);
        ui.Tap(KeyCode.DownArrow);

        Assert.Equal(0, listener.Count);
        // The down arrow would otherwise be a navigation key, so the selection must still be the
        // field.
        Assert.Equal(field.GameObject, EventSystem.Current.SelectedGameObject);
    }

    private static InputField Field(ContentType type = ContentType.Standard, int limit = 0)
    {
        var canvas = UiFixture.Canvas();
        var field = UiFactory.InputField(canvas.Transform, "Your name");
        field.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(500, 80));
        field.ContentType = type;
        field.CharacterLimit = limit;
        return field;
    }

    private sealed class KeyCounter : Behaviour, IKeyDownHandler
    {
        public int Count { get; private set; }

        public bool OnKeyDown()
        {
            Count++;
            return true;
        }
    }
}
