/// <summary>Texts of the run's screens by localization key.</summary>
public static class RunTexts
{
    public static string Get(string key) => key;
}
