using Quarnel.Engine;

namespace Styles;

/// <summary>
/// The list asset "_List" of a style folder: the default styles (owned by everybody; the first is the
/// fallback) and the others, in the order the body shop shows them.
/// </summary>
public sealed class StyleList
{
    public const string AssetName = "_List";
    public const string NoDefaultWarning = "No default style found!";

    public List<Style> defaultStyles = new();
    public List<Style> styles = new();
    private List<Style>? _all;

    /// <summary>Defaults followed by the others, built once on first use.</summary>
    public IReadOnlyList<Style> AllStyles => _all ??= defaultStyles.Concat(styles).ToList();

    public bool IsDefault(Style style) => defaultStyles.Contains(style);

    /// <summary>The name when a style of that name is listed, else the first default's; with no default, a warning and null.</summary>
    public string? Resolve(string? name)
    {
        if (name is not null && AllStyles.Any(s => s.name == name))
        {
            return name;
        }
        if (defaultStyles.Count == 0)
        {
            Debug.LogWarning(NoDefaultWarning);
            return null;
        }
        return defaultStyles[0].name;
    }

    /// <summary>Loads the list of a folder (path + "_List").</summary>
    public static StyleList? Load(string path)
    {
        StyleCatalog.Register();
        return Resources.Load<StyleList>(path + AssetName);
    }
}
