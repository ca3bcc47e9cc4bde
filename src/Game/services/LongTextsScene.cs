/*
 * Builds check pages that place the game's long texts in boxes of fixed size, so that a
 * translation too long for its place shows up. The scene name picks the page: a language code
 * opens the first, the code with ".2" the second, and "all" starts a tour of both pages in the
 * offered languages. Both builders switch the game's language, create the labels, then give one
 * list of keys and labels to a TextFitCheck on the canvas and to their caller. The tour finds the
 * canvas through that list and reads the check's result before it replaces the page.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Text;
using Quarnel.Engine.UI;

/// <summary>
/// A check screen, "LongTexts.CODE" (for example "LongTexts.de"): the game's longest texts in one language, each
/// in a box the size the game gives it. A text that does not fit its box is outlined in red and logged.
/// "LongTexts.all" shows every offered language in turn, a few frames each, and logs a summary at the end.
/// </summary>
public static class LongTextsScene
{
    public const string Prefix = "LongTexts.";
    public const string All = "all";

    /// <summary>
    /// With the gaps, three columns take 3 * 560 + 2 * 36 = 1752 units and start at x = 0, 596 and
    /// 1192 inside the area.
    /// </summary>
    private const float Column = 560f;
    private const float Gap = 36f;

    /// <summary>Resolves "LongTexts." followed by any offered language code.</summary>
    public static void Register() => SceneManager.AddResolver(name =>
        name.StartsWith(Prefix, StringComparison.Ordinal) ? new SceneDefinition(name, _ => Open(name[Prefix.Length..])) : null);

    private static void Open(string language)
    {
        // The suffix has to be cut before the rest is used as a language: "de.2" becomes "de".
        // Left whole, it would match no offered language and open the first page instead.
        if (language.EndsWith(".2", StringComparison.Ordinal))
        {
            BuildSecondPage(language[..^2]);
            return;
        }
        if (language != All)
        {
            Build(language);
            return;
        }
        var tour = new GameObject("Long Texts Tour").AddComponent<LongTextsTour>();
        // The list must be filled before the tour's first Update, which takes an empty list as a
        // finished tour.
        tour.languages = LanguageManager.Instance.GetSupportedLanguages().Select(l => l.code).ToList();
    }

    /// <summary>Builds the screen in the current scene; returns every text with the box it must fit.</summary>
    public static List<(string Key, Text Label)> Build(string language)
    {
        // The switch comes before any label, because the title and button captions are fetched
        // once as plain strings. The setter ignores a code that is not offered, and the page then
        // appears in the language already in force. An accepted code is also stored as the
        // language preference, so it outlasts this screen.
        Localization.Language = language;
        // Keys may repeat, as "cancel" does in the two dialogs, so this is a list of pairs and not
        // a dictionary.
        var fits = new List<(string, Text)>();
        var canvas = UiFactory.CreateCanvas("Long Texts");
        UiFactory.Background(canvas.Transform, UiTheme.BackgroundTop, UiTheme.BackgroundBottom);
        // Looks up the language in force, not the requested one, so the title stays true when the
        // setter ignored the request. With no exact match in the list, the code itself is shown.
        var native = LanguageManager.Instance.GetSupportedLanguages().FirstOrDefault(l => l.code == Localization.Language)?.nativeName ?? Localization.Language;
        // The native name comes from the language list and so bypasses GetText, which applies this
        // step to table texts when Hindi is loaded.
        native = HindiSupport.Fix(native);
        var title = UiFactory.Label(canvas.Transform, Localization.GetUppercasedText("settings.language") + ": " + native, UiTheme.TitleSize, UiTheme.OnColor, TextAnchor.MiddleLeft, FontStyle.Bold, "Title");
        title.RectTransform.Place(Vector2.Zero, new Vector2(70, 36), new Vector2(1780, 84));
        title.ShadowColor = UiTheme.TextShadow;

        const float rowOne = 136f;
        const float rowOneHeight = 556f;
        const float rowTwo = rowOne + rowOneHeight + 24f;
        // Row two starts at 136 + 556 + 24 = 716 and ends at 716 + 344 = 1060, within the area's
        // height of 1080.
        const float rowTwoHeight = 344f;
        var area = UiFactory.CreateRect("Boxes", canvas.Transform);
        area.Place(Vector2.Zero, new Vector2(70, 0), new Vector2(3 * Column + 2 * Gap, 1080));

        // A dialog: the progress-reset question.
        var reset = Box(area.Transform, 0, rowOne, Column, rowOneHeight);
        fits.Add(("reset.question", Line(reset, "reset.question", 40, 28, 480, 120, 40f, FontStyle.Bold, upper: false)));
        fits.Add(("reset.details", Line(reset, "reset.details", 40, 156, 480, 240, 30f, FontStyle.Normal, upper: false)));
        fits.AddRange(Buttons(reset, 420, ("cancel", ButtonStyle.Secondary), ("ok", ButtonStyle.Danger)));

        // A purchase dialog and the locked-level notice.
        var buy = Box(area.Transform, Column + Gap, rowOne, Column, rowOneHeight);
        fits.Add(("world.dirtyoil", Line(buy, "world.dirtyoil", 40, 28, 480, 110, 40f, FontStyle.Bold, upper: true)));
        fits.Add(("level.buy.description", Line(buy, "level.buy.description", 40, 146, 480, 120, 30f, FontStyle.Normal, upper: false)));
        var locked = Line(buy, "level.playToContinue", 40, 276, 480, 120, 30f, FontStyle.Normal, upper: false);
        // Switched off because a refresh would write the key's raw text over the composed text set
        // next.
        locked.GetComponent<LocalizedText>()!.Enabled = false;
        // The text serves as a format string, so it is measured with a sample argument, the
        // world's name followed by 3, in place of {0}.
        locked.Content = string.Format(Localization.CurrentCulture, Localization.GetText("level.playToContinue"), Localization.GetText("world.dirtyoil") + " 3");
        fits.Add(("level.playToContinue", locked));
        fits.AddRange(Buttons(buy, 420, ("cancel", ButtonStyle.Secondary), ("buy", ButtonStyle.Primary)));

        // In-run notices.
        var run = Box(area.Transform, 2 * (Column + Gap), rowOne, Column, rowOneHeight);
        fits.Add(("hud.instructions", Line(run, "hud.instructions", 32, 28, 496, 200, 28f, FontStyle.Normal, upper: false)));
        fits.Add(("hud.adLater", Line(run, "hud.adLater", 32, 236, 496, 84, 28f, FontStyle.Bold, upper: false)));
        fits.Add(("hud.fuelLow", Line(run, "hud.fuelLow", 32, 330, 496, 60, 40f, FontStyle.Bold, upper: true)));
        fits.Add(("hud.tilt", Line(run, "hud.tilt", 32, 400, 496, 100, 28f, FontStyle.Bold, upper: false)));

        // The boot failure text, as wide as the boot screen gives it.
        var boot = Box(area.Transform, 0, rowTwo, 2 * Column + Gap, rowTwoHeight);
        var error = Line(boot, "initializationError.line1", 40, 32, 2 * Column + Gap - 80, rowTwoHeight - 56, 28f, FontStyle.Normal, upper: false);
        error.GetComponent<LocalizedText>()!.Enabled = false;
        // The three lines share one label and are measured together with the blank lines between
        // them. The key passed to Line only gets the label made.
        error.Content = string.Join("\n\n", Localization.GetText("initializationError.line1"), Localization.GetText("initializationError.line2"), Localization.GetText("initializationError.line3"));
        // This is a name for the report, not a key in the tables, since the label joins three
        // keys.
        fits.Add(("initializationError.*", error));

        // The longest button captions, upper-cased as buttons show them.
        string[] captions = ["gameover.doubleEarnings", "settings.extendedControls", "hud.refuelAd"];
        for (var i = 0; i < captions.Length; i++)
        {
            var button = UiFactory.Button(area.Transform, Localization.GetUppercasedText(captions[i]), style: i % 2 == 0 ? ButtonStyle.Primary : ButtonStyle.Secondary, name: captions[i]);
            // The third column starts at 2 * (560 + 36) = 1192; the three buttons sit at y = 716,
            // 840 and 964.
            button.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(2 * (Column + Gap), rowTwo + i * 124f), new Vector2(Column, UiTheme.ButtonHeight));
            fits.Add((captions[i], button.GetComponentInChildren<Text>(includeInactive: true)!));
        }

        // The check belongs on the canvas object itself, because the tour looks for it there.
        var check = canvas.GameObject.AddComponent<TextFitCheck>();
        check.texts = fits;
        return fits;
    }

    /// <summary>
    /// The second screen ("LongTexts.CODE.2"): the privacy question with its three choices, as the advert consent
    /// dialog lays them out, and the buttons of the end-of-run panel.
    /// </summary>
    public static List<(string Key, Text Label)> BuildSecondPage(string language)
    {
        // As on the first page, the language must be set before the captions are fetched, and a
        // code that is not offered leaves it unchanged.
        Localization.Language = language;
        var fits = new List<(string, Text)>();
        var canvas = UiFactory.CreateCanvas("Long Texts 2");
        UiFactory.Background(canvas.Transform, UiTheme.BackgroundTop, UiTheme.BackgroundBottom);
        var area = UiFactory.CreateRect("Boxes", canvas.Transform);
        area.Place(Vector2.Zero, new Vector2(70, 0), new Vector2(3 * Column + 2 * Gap, 1080));

        var consent = Box(area.Transform, 0, 136, 1110, 520);
        var title = UiFactory.Label(consent.Transform, Localization.GetText("ads.consent.title"), 50, UiTheme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold, "ads.consent.title");
        title.RectTransform.Place(Vector2.Zero, new Vector2(230, 20), new Vector2(840, 70));
        fits.Add(("ads.consent.title", title));
        var text = Line(consent, "ads.consent.text", 230, 104, 840, 250, 30f, FontStyle.Normal, upper: false);
        text.LineSpacing = 1.1f;
        fits.Add(("ads.consent.text", text));
        string[] choices = ["ads.consent.decline", "ads.consent.nonPersonalised", "ads.consent.personalised"];
        for (var i = 0; i < choices.Length; i++)
        {
            var button = UiFactory.Button(consent.Transform, Localization.GetText(choices[i]), style: i == 2 ? ButtonStyle.Primary : ButtonStyle.Secondary, name: choices[i]);
            // The buttons start at x = 40, 390 and 740; the last ends at 1070, level with the
            // right edge of the title and text (230 + 840).
            button.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(40 + i * 350, 390), new Vector2(330, UiTheme.ButtonHeight));
            fits.Add((choices[i], button.GetComponentInChildren<Text>(includeInactive: true)!));
        }

        // The end-of-run panel's buttons: 240 wide with 34-unit captions (a little padding kept).
        var end = Box(area.Transform, 1110 + Gap, 136, 3 * Column + 2 * Gap - 1110 - Gap, 520);
        string[] endButtons = ["gameover.menu", "pause.restart", "gameover.next"];
        for (var i = 0; i < endButtons.Length; i++)
        {
            var button = UiFactory.Button(end.Transform, Localization.GetText(endButtons[i]), style: i == 2 ? ButtonStyle.Primary : ButtonStyle.Secondary, name: endButtons[i]);
            button.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(40, 30 + i * 116), new Vector2(224, UiTheme.ButtonHeight));
            var caption = button.GetComponentInChildren<Text>(includeInactive: true)!;
            // Size and style replace the button's own, so the caption is checked as the panel
            // shows it.
            caption.FontSize = 34;
            caption.Style = FontStyle.Bold;
            fits.Add((endButtons[i], caption));
        }

        var check = canvas.GameObject.AddComponent<TextFitCheck>();
        check.texts = fits;
        return fits;
    }

    private static RectTransform Box(Transform parent, float x, float y, float width, float height)
    {
        var panel = UiFactory.Panel(parent, "Box");
        panel.RectTransform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        return panel.RectTransform;
    }

    /// <summary>
    /// Makes a wrapping label that follows language changes. Coordinates are relative to the box,
    /// and the key also names the object.
    /// </summary>
    private static Text Line(RectTransform box, string key, float x, float y, float width, float height, float size, FontStyle style, bool upper)
    {
        var label = UiFactory.Label(box.Transform, "", size, UiTheme.Ink, TextAnchor.UpperLeft, style, key);
        label.RectTransform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        label.Wrap = true;
        var localized = label.GameObject.AddComponent<LocalizedText>();
        localized.localizedKey = key;
        localized.upperCase = upper;
        // The text is set here too, because the component writes it on enabling or a language
        // change, and its key was assigned only after it was added.
        label.Content = upper ? Localization.GetUppercasedText(key) : Localization.GetText(key);
        return label;
    }

    /// <summary>
    /// This is an iterator: the buttons come into being while the result is enumerated, which
    /// AddRange does at once. A call whose result is dropped would create nothing.
    /// </summary>
    private static IEnumerable<(string, Text)> Buttons(RectTransform box, float y, params (string Key, ButtonStyle Style)[] buttons)
    {
        const float width = 230f;
        const float captionSize = 30f;
        for (var i = 0; i < buttons.Length; i++)
        {
            var (key, style) = buttons[i];
            var button = UiFactory.Button(box.Transform, Localization.GetUppercasedText(key), style: style, name: key);
            // Two buttons fill the inner width of a column: they start at x = 40 and 290, and the
            // second ends at 520, which leaves 40 of 560.
            button.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(40 + i * (width + 20), y), new Vector2(width, UiTheme.ButtonHeight));
            var caption = button.GetComponentInChildren<Text>(includeInactive: true)!;
            caption.FontSize = captionSize;
            yield return (key, caption);
        }
    }
}

/// <summary>Shows the long-texts screen in one language after another and logs how many texts overflowed.</summary>
public sealed class LongTextsTour : Behaviour
{
    /// <summary>Frames each page of a language stays on screen: its check runs on the first, the rest let it be seen.</summary>
    public const int FramesPerLanguage = 3;

    public List<string> languages = new();

    /// <summary>
    /// Counts pages, not languages, with two pages to a language.
    /// </summary>
    private int _next;
    private int _frames;
    private GameObject? _canvas;
    private readonly List<string> _overflowing = new();

    /// <summary>"language: key" of every text that did not fit, over the languages shown so far.</summary>
    public IReadOnlyList<string> Overflowing => _overflowing;

    public bool Done { get; private set; }

    protected override void Update()
    {
        // Work is done on updates 0, 3, 6 and so on; those between leave the page standing. With
        // two languages, pages are built at 0, 3, 6 and 9, and update 12 collects the last one and
        // finishes.
        if (Done || _frames++ % FramesPerLanguage != 0)
        {
            return;
        }
        if (_canvas is not null)
        {
            var check = _canvas.GetComponent<TextFitCheck>();
            // Must run before the next Build, which changes the language used as the label here,
            // and before the canvas is destroyed.
            _overflowing.AddRange(check?.Overflowing.Select(k => $"{Localization.Language}: {k}") ?? []);
            Destroy(_canvas);
            _canvas = null;
        }
        // Tested after collecting, so the last page's overflows are in the summary.
        if (_next >= 2 * languages.Count)
        {
            Done = true;
            Debug.Log($"Long texts: {languages.Count} languages checked, {_overflowing.Count} texts overflowing" + (_overflowing.Count > 0 ? ": " + string.Join(", ", _overflowing) : "."));
            return;
        }
        // The page is read before _next is raised below: 5 gives page 1 of the language at index
        // 2.
        var page = _next % 2;
        var language = languages[_next++ / 2];
        var fits = page == 0 ? LongTextsScene.Build(language) : LongTextsScene.BuildSecondPage(language);
        // Both builders return at least one label, so the first can lead to the canvas. Without a
        // canvas, this page would be neither collected nor destroyed.
        _canvas = fits[0].Label.GetComponentInParent<Canvas>()?.GameObject;
    }
}
