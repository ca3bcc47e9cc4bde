namespace Styles;

/// <summary>A style file of content/styles/: the default names and the styles in list order.</summary>
public sealed class StyleFile<T>
{
    public List<string> defaults = new();
    public List<T> styles = new();
}

/// <summary>A paint scheme as stored in content/styles/liveries.json.</summary>
public sealed class LiveryDesign
{
    public string name = "";
    /// <summary>"solid", "twotone", "stripes", "flames", "camo", "checker", "gradient", "tiger", "dots" or "metal".</summary>
    public string pattern = "solid";
    public List<string> colors = new();
}

/// <summary>A driver outfit as stored in content/styles/outfits.json.</summary>
public sealed class OutfitDesign
{
    public string name = "";
    public string skin = "#F2C29B";
    public string hair = "#4E342E";
    public string shirt = "#2E7D32";
    public string sleeves = "#2E7D32";
    public string pants = "#37474F";
    public string shoes = "#212121";
    public string pattern = "plain";
    public string accent = "#FFFFFF";
    public bool beard;
    public bool mask;
}

/// <summary>A headgear as stored in content/styles/headgear.json.</summary>
public sealed class HeadgearDesign
{
    public string name = "";
    /// <summary>"helmet", "cap", "cowboy", "tophat", "crown", "beanie", "viking", "chef", "party" or "pirate".</summary>
    public string kind = "helmet";
    public List<string> colors = new();
    /// <summary>A soft top that sways with the ride.</summary>
    public bool wobble;
}
