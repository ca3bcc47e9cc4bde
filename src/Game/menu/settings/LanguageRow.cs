using Quarnel.Engine;
using Quarnel.Engine.UI;

/// <summary>The offered languages by their own names; choosing one switches the game's texts at once.</summary>
public sealed class LanguageRow : Behaviour
{
    public readonly List<(LanguageInfo Language, Toggle Toggle)> items = new();

    protected override void OnEnable()
    {
        foreach (var (language, toggle) in items)
        {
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
        layout.CellSize = new System.Numerics.Vector2(230f, 64f);
        layout.Spacing = new System.Numerics.Vector2(14f, 14f);
        var row = grid.GameObject.AddComponent<LanguageRow>();
        var group = grid.GameObject.AddComponent<ToggleGroup>();
        var languages = LanguageList.Sort(LanguageManager.Instance.GetSupportedLanguages());
        foreach (var language in languages)
        {
            var name = language.code == "hi" ? HindiSupport.Fix(language.nativeName) : language.nativeName;
            var toggle = UiFactory.SegmentToggle(grid.Transform, name, language.code == Localization.Language, group, language.code);
            toggle.OnValueChanged.AddListener(on =>
            {
                if (on)
                {
                    row.Choose(language);
                }
            });
            row.items.Add((language, toggle));
        }
        var rows = (languages.Count + 5) / 6;
        grid.GameObject.AddComponent<LayoutElement>().PreferredHeight = rows * 78f;
        return row;
    }
}
