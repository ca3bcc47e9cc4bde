/*
 * Lays out one toggle per supported language in a grid and switches Localization when one is
 * turned on. Create fills items and sets a first height; Update then corrects the height from the
 * real width, and OnEnable marks the current language again.
 */
using Quarnel.Engine;
using Quarnel.Engine.UI;

/// <summary>The offered languages by their own names; choosing one switches the game's texts at once.</summary>
public sealed class LanguageRow : Behaviour
{
    public readonly List<(LanguageInfo Language, Toggle Toggle)> items = new();

    private const float CellWidth = 230f;
    private const float CellHeight = 64f;
    private const float Spacing = 14f;

    /// <summary>The grid's height for its width: as many rows as the languages need at the columns that fit.</summary>
    protected override void Update()
    {
        var element = GetComponent<LayoutElement>();
        // Create adds the layout element last, so it can still be missing here.
        if (element is null)
        {
            return;
        }
        var width = GetComponent<RectTransform>()?.Size.X ?? 0f;
        // The last column needs no gap after it, hence the extra Spacing. At width 1000, 1014 /
        // 244 gives 4 columns; ten languages then take (10 + 3) / 4 = 3 rows, 234 high.
        var columns = Math.Max(1, (int)((width + Spacing) / (CellWidth + Spacing)));
        var rows = (items.Count + columns - 1) / columns;
        var height = rows * (CellHeight + Spacing);
        // Skips a grid not yet sized, and avoids setting the height again when it has not changed.
        if (width > 0f && MathF.Abs(element.PreferredHeight - height) > 0.5f)
        {
            element.PreferredHeight = height;
        }
    }

    protected override void OnEnable()
    {
        foreach (var (language, toggle) in items)
        {
            // Setting it silently keeps Choose, and its click sound, from running when the screen
            // opens.
            toggle.SetIsOnWithoutNotify(language.code == Localization.Language);
        }
    }

    public void Choose(LanguageInfo language)
    {
        AudioManager.PlayClick();
        Localization.Language = language.code;
    }

    public static LanguageRow Create(Transform card)
    {
        var grid = UiFactory.CreateRect("Languages", card);
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new System.Numerics.Vector2(CellWidth, CellHeight);
        layout.Spacing = new System.Numerics.Vector2(Spacing, Spacing);
        var row = grid.GameObject.AddComponent<LanguageRow>();
        var group = grid.GameObject.AddComponent<ToggleGroup>();
        var languages = LanguageList.Sort(LanguageManager.Instance.GetSupportedLanguages());
        foreach (var language in languages)
        {
            var name = language.code == "hi" ? HindiSupport.Fix(language.nativeName) : language.nativeName;
            var toggle = UiFactory.SegmentToggle(grid.Transform, name, language.code == Localization.Language, group, language.code);
            toggle.OnValueChanged.AddListener(on =>
            {
                // Ignores the toggle being turned off, which would otherwise select the old
                // language again.
                if (on)
                {
                    row.Choose(language);
                }
            });
            row.items.Add((language, toggle));
        }
        // A first guess with six columns, rounded up: 13 languages give 18 / 6 = 3 rows. Update
        // replaces it once the width is known.
        var rows = (languages.Count + 5) / 6;
        grid.GameObject.AddComponent<LayoutElement>().PreferredHeight = rows * (CellHeight + Spacing);
        return row;
    }
}
