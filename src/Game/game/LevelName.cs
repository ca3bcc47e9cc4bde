/// <summary>Display names of levels.</summary>
public static class LevelName
{
    /// <summary>
    /// The level's name in the current language: its world's name ("world." + identifier) and its label, as in
    /// "Forest 3"; the catalogue's own full label when the world has no text.
    /// </summary>
    public static string GetLevelName(Level level)
    {
        var key = level.world is null ? null : "world." + level.world.identifier;
        if (key is null || level.label.Length == 0 || !LanguageManager.Instance.EnglishTable().ContainsKey(key))
        {
            return level.fullLabel;
        }
        return Localization.GetText(key) + " " + level.label;
    }
}
