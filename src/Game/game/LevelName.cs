/// <summary>Display names of levels.</summary>
public static class LevelName
{
    public static string GetLevelName(Level level) => level.fullLabel;
}
