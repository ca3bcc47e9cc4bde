using Quarnel.Engine;
using Quarnel.Engine.UI;

/// <summary>The caption of a world's page; a world marked "coming soon" shows only that (unless sneak peeks are on).</summary>
public sealed class WorldHeader : LocalizedBehaviour
{
    public Text? captionText;
    public Text? captionShadow;
    public World? world;
    public GameObject? levels;
    public GameObject? dots;
    public GameObject? comingSoonSign;

    /// <summary>The world has no level that can be played yet.</summary>
    public bool nothingToPlay;

    private string key = "";

    /// <summary>The world is shown as "coming soon".</summary>
    public bool ComingSoon => nothingToPlay || Announced;

    /// <summary>Announced as coming soon (and no sneak peek): the caption says so instead of the world's name.</summary>
    public bool Announced => world is { comingSoon: true } && !ServerManager.RemoteConfiguration.sneakPeek;

    /// <summary>The big "coming soon" line of the sign, hidden when the caption already says it.</summary>
    public GameObject? comingSoonTitle;

    protected override void Awake()
    {
        base.Awake();
        Refresh();
    }

    public void Refresh()
    {
        if (world is null)
        {
            return;
        }
        var soon = ComingSoon;
        key = Announced ? "comingSoon" : "world." + world.identifier;
        comingSoonTitle?.SetActive(!Announced);
        levels?.SetActive(!soon);
        dots?.SetActive(!soon);
        comingSoonSign?.SetActive(soon);
        OnLanguageChanged();
    }

    protected override void OnLanguageChanged()
    {
        var text = key.Length == 0 ? "" : Localization.GetUppercasedText(key);
        if (captionText is not null)
        {
            captionText.Content = text;
        }
        if (captionShadow is not null)
        {
            captionShadow.Content = text;
        }
    }
}
