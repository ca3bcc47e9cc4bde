/*
 * Keeps the edited string in _text and pushes it to the text component, placeholder and caret
 * through Show. Clicks, submit events and ActivateInputField make this field the static Focused
 * one, so at most one field edits at a time. While focused, Update reads the keyboard each frame:
 * Escape and Return end the edit, otherwise typed characters go through Append and then
 * HandleBackspace runs. Every way out of editing, including deselection and disabling, passes
 * through DeactivateInputField, which raises the end events.
 */
using System.Numerics;

namespace Quarnel.Engine.UI;

/// <summary>
/// A one-line text field. A click (or Return while selected) starts editing; typed characters pass the content
/// type, the character limit and <see cref="ValidateInput"/> one by one; Backspace deletes; Return submits
/// (<see cref="OnSubmit"/>, then <see cref="OnEndEdit"/>); Escape cancels and restores the text from before editing.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISubmitHandler
{
    private const float CaretBlinkSeconds = 0.53f;
    private const float RepeatDelaySeconds = 0.45f;
    private const float RepeatIntervalSeconds = 0.04f;
    private const char PasswordDot = '•';

    private string _text = "";
    /// <summary>
    /// Snapshot taken when editing starts; Escape puts it back.
    /// </summary>
    private string _textBeforeEdit = "";
    /// <summary>
    /// Negative means Backspace is not held; HandleBackspace tests only the sign.
    /// </summary>
    private float _backspaceHeldSince = -1f;
    private float _nextRepeat;
    private Image? _caret;
    /// <summary>
    /// Frame in which editing last ended, so that a submit event in the same frame can be ignored.
    /// </summary>
    private int _endedOnFrame = -1;

    /// <summary>The field being edited, if any (it owns the keyboard while it is).</summary>
    public static InputField? Focused { get; private set; }

    /// <summary>
    /// Assigned text is cut to the limit but does not pass the content type or ValidateInput, which
    /// only Append applies.
    /// </summary>
    public string Text
    {
        get => _text;
        set
        {
            // Clipping comes before the comparison, so with limit 3 and "abc" stored, assigning
            // "abcd" changes nothing and raises no event.
            var clipped = CharacterLimit > 0 && value.Length > CharacterLimit ? value[..CharacterLimit] : value;
            if (clipped == _text)
            {
                return;
            }
            _text = clipped;
            Show();
            OnValueChanged.Invoke(_text);
        }
    }

    /// <summary>0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    public ContentType ContentType { get; set; } = ContentType.Standard;

    /// <summary>Asked for each typed character with the text so far and the insert position; return the character to insert, or '\0' to refuse it.</summary>
    public Func<string, int, char, char>? ValidateInput { get; set; }

    /// <summary>The text component that shows the value.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the value is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public Color CaretColor { get; set; } = new(0.2f, 0.45f, 0.95f);

    public UiEvent<string> OnValueChanged { get; } = new();

    public UiEvent<string> OnSubmit { get; } = new();

    public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused => Focused == this;

    public void ActivateInputField()
    {
        if (!IsInteractable() || IsFocused)
        {
            return;
        }
        // The previous field must end first, while it is still Focused; otherwise its
        // DeactivateInputField would return early and never raise OnEndEdit.
        Focused?.DeactivateInputField(submit: false);
        Focused = this;
        _textBeforeEdit = _text;
        Select();
        Show();
    }

    /// <summary>Stops editing; <paramref name="submit"/> raises <see cref="OnSubmit"/> first.</summary>
    public void DeactivateInputField(bool submit)
    {
        if (!IsFocused)
        {
            return;
        }
        // Focus is cleared before the events, so a listener that deactivates this field again
        // returns at the guard instead of raising them twice.
        Focused = null;
        _endedOnFrame = Time.FrameCount;
        if (submit)
        {
            OnSubmit.Invoke(_text);
        }
        OnEndEdit.Invoke(_text);
        // Drawn last, so the caret hides and the placeholder returns if the text is empty.
        Show();
    }

    /// <summary>Adds one typed character if it passes every check; true when it was added.</summary>
    public bool Append(char c)
    {
        // Control characters are refused here, so Return, Tab or Backspace arriving as typed
        // characters never enter the text.
        if (char.IsControl(c) || (CharacterLimit > 0 && _text.Length >= CharacterLimit))
        {
            return false;
        }
        // A minus sign counts as an integer character only in first place: "-5" can be typed, "5-"
        // stops at "5".
        var allowed = ContentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && _text.Length == 0),
            ContentType.Alphanumeric => char.IsLetterOrDigit(c),
            ContentType.Name => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' or '.',
            _ => true,
        };
        if (!allowed)
        {
            return false;
        }
        // The validator runs last, so it is asked only about characters that passed the limit and
        // content type, and it may swap in another one.
        if (ValidateInput is not null)
        {
            try
            {
                c = ValidateInput(_text, _text.Length, c);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                // A validator that throws counts as a refusal; the exception is logged and typing
                // goes on.
                c = '\0';
            }
            if (c == '\0')
            {
                return false;
            }
        }
        _text += c;
        Show();
        OnValueChanged.Invoke(_text);
        return true;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled)
        {
            ActivateInputField();
        }
    }

    /// <summary>
    /// Update also handles Return. If it ran first this frame, editing is already over and the
    /// frame check stops a restart; if this runs first, Update finds the field unfocused and does
    /// nothing.
    /// </summary>
    void ISubmitHandler.OnSubmit()
    {
        if (_endedOnFrame == Time.FrameCount)
        {
            // The Return that just ended editing must not start it again.
            return;
        }
        if (IsFocused)
        {
            DeactivateInputField(submit: true);
        }
        else
        {
            ActivateInputField();
        }
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        DeactivateInputField(submit: false);
    }

    protected override void Awake()
    {
        base.Awake();
        TextComponent ??= GetComponentInChildren<Text>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    protected override void Update()
    {
        base.Update();
        if (!IsFocused)
        {
            return;
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            // Restoring writes the field directly, so OnValueChanged fires even when nothing was
            // edited, and before OnEndEdit.
            _text = _textBeforeEdit;
            OnValueChanged.Invoke(_text);
            DeactivateInputField(submit: false);
            return;
        }
        if (Input.GetKeyDown(KeyCode.Return))
        {
            DeactivateInputField(submit: true);
            return;
        }
        foreach (var c in Input.TypedCharacters)
        {
            Append(c);
        }
        HandleBackspace();
        // Needed each frame even without input, because the caret blink depends on the time.
        Show();
    }

    protected override void OnDisable()
    {
        DeactivateInputField(submit: false);
        base.OnDisable();
    }

    /// <summary>
    /// Deletes once on the press, then repeats after a delay. Held from second 10, it deletes at
    /// 10, at 10.45 and then about every 0.04 seconds, at most once per frame. Unscaled time keeps
    /// this independent of the game's time scale.
    /// </summary>
    private void HandleBackspace()
    {
        var now = Time.UnscaledTime;
        if (!Input.GetKey(KeyCode.Backspace))
        {
            _backspaceHeldSince = -1f;
            return;
        }
        if (Input.GetKeyDown(KeyCode.Backspace) || _backspaceHeldSince < 0f)
        {
            _backspaceHeldSince = now;
            _nextRepeat = now + RepeatDelaySeconds;
            DeleteLast();
        }
        else if (now >= _nextRepeat)
        {
            _nextRepeat = now + RepeatIntervalSeconds;
            DeleteLast();
        }
    }

    private void DeleteLast()
    {
        if (_text.Length == 0)
        {
            return;
        }
        // Remove a whole surrogate pair at once.
        var cut = _text.Length >= 2 && char.IsSurrogatePair(_text[^2], _text[^1]) ? 2 : 1;
        _text = _text[..^cut];
        OnValueChanged.Invoke(_text);
    }

    private void Show()
    {
        if (TextComponent is not null && TextComponent)
        {
            // The mask has one dot per UTF-16 unit, so a surrogate pair shows as two.
            TextComponent.Content = ContentType == ContentType.Password ? new string(PasswordDot, _text.Length) : _text;
        }
        if (Placeholder is not null && Placeholder)
        {
            Placeholder.Enabled = _text.Length == 0 && !IsFocused;
        }
        UpdateCaret();
    }

    /// <summary>
    /// Creates the caret on first use as a child of the text object, then recolours and moves it on
    /// each call.
    /// </summary>
    private void UpdateCaret()
    {
        if (TextComponent is null || !TextComponent)
        {
            return;
        }
        if (_caret is null || !_caret)
        {
            var go = new GameObject("Caret");
            go.Transform.SetParent(TextComponent.Transform, false);
            var rt = go.AddComponent<RectTransform>();
            rt.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(3f, TextComponent.FontSize * 1.1f), new Vector2(0f, 0.5f));
            _caret = go.AddComponent<Image>();
            // Keeps the caret from taking pointer hits meant for the field.
            _caret.RaycastTarget = false;
        }
        // Even blink periods show the caret: 0.3 s gives period 0, visible; 0.6 s gives period 1,
        // hidden.
        var blinkOn = IsFocused && ((int)(Time.UnscaledTime / CaretBlinkSeconds) & 1) == 0;
        _caret.Color = CaretColor.WithAlpha(blinkOn ? 1f : 0f);
        var shown = TextComponent.Content;
        var k = TextComponent.PixelScale;
        // Measured at the scaled font size, then divided back into canvas units. The displayed
        // string is used, so password dots place the caret correctly.
        var width = Quarnel.Engine.Text.TextMetrics.Measure(shown, TextComponent.FontSize * k, TextComponent.Style).X / k;
        var rect = TextComponent.RectTransform.Rect;
        // The remainder gives left, centre or right. Centred text 60 wide in a 200 wide rectangle
        // ends at 100 + 30 = 130; right-aligned text ends at the rectangle's edge.
        var column = (int)TextComponent.Alignment % 3;
        var x = column switch
        {
            0 => width,
            1 => rect.Width / 2f + width / 2f,
            _ => rect.Width,
        };
        _caret.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(x + 2f, 0f), new Vector2(3f, TextComponent.FontSize * 1.1f), new Vector2(0f, 0.5f));
    }

}
