using Quarnel.Engine;
using Quarnel.Engine.UI;

/// <summary>One entry of the language screen: shows the language's own name; clicking it switches to it.</summary>
public class LanguageItem : Behaviour
{
    /// <summary>The entry's label; found among the entry's children when not set.</summary>
    public Text? text;

    private LanguageInfo? _language;

    public LanguageInfo? Language => _language;

    /// <summary>The caption: the native name upper-cased without culture rules, glyphs ordered for display.</summary>
    public string caption { get; private set; } = "";

    public void Setup(LanguageInfo language)
    {
        _language = language;
        GameObject.Name = language.englishName;
        caption = HindiSupport.Fix(language.nativeName.ToUpperInvariant());
        text ??= GetComponentInChildren<Text>();
        if (text is not null)
        {
            text.Content = caption;
        }
    }

    public void OnClick()
    {
        if (_language is not null)
        {
            Localization.Language = _language.code;
        }
    }
}
