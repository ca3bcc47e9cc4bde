namespace Quarnel.Monetization.Sdk;

/// <summary>One house promotion as the ad server describes it: what to draw and where its call to action leads.</summary>
public sealed class AdCreative
{
    public string id = "";
    public string title = "";
    public string text = "";
    /// <summary>Colours as "#RRGGBB": the backdrop's top and bottom, and the accent of the call to action.</summary>
    public string top = "#1C3F8C";
    public string bottom = "#0B1633";
    public string accent = "#FFB81C";
    /// <summary>What the promotion animates: "hills", "desert", "snow", "forest", "night", "water", "city".</summary>
    public string scene = "hills";
    /// <summary>The vehicle shown driving through the scene, or empty for none.</summary>
    public string vehicle = "";
    public string cta = "";
    /// <summary>The place in the game the call to action opens, such as "world:desert", "garage:monster" or "gems".</summary>
    public string target = "";
    /// <summary>Seconds the ad runs before it may be closed (rewarded) or its close button appears (others).</summary>
    public float duration = 5f;
    public bool music;
}
