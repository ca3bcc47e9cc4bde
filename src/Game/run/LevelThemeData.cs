/// <summary>The look of a level: palette, sky gradient and parallax hill layers. Colours are "#RRGGBB" or "#RRGGBBAA".</summary>
public sealed class LevelThemeData
{
    public string skyTop = "#4A90D9";
    public string skyBottom = "#CDE8F5";
    public string grass = "#5DA832";
    public string grassDark = "#3E7D22";
    public string earth = "#7A5533";
    public string earthDark = "#4E3420";
    public string rock = "#8A8A80";
    public string foliage = "#2F7A35";
    public string trunk = "#5B3A22";
    public string sun = "#FFF4C2";
    /// <summary>The world whose scenery and backdrop silhouettes the level shows ("forest", "wildwest", …).</summary>
    public string world = "forest";
    /// <summary>How the ground is painted: "grass", "sand", "oil", "street", "quay", "gravel" or "turf".</summary>
    public string ground = "grass";
    /// <summary>A world's signal colour (roof trims, stripes, flags).</summary>
    public string accent = "#C0392B";
    public string water = "#2E86C1";
    /// <summary>Cloud colour: white skies, or the brown haze over an oil field.</summary>
    public string cloud = "#FFFFFF";
    public List<ParallaxLayerData> layers = new();
}
