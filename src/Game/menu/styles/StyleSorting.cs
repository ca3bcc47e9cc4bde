using Quarnel.Engine;

namespace Styles;

/// <summary>The order of a body-shop tab: the equipped style, then the owned ones, then the ones still to win.</summary>
public static class StyleSorting
{
    /// <summary>
    /// Sorts <paramref name="allStyles"/> (in list order): the style named <paramref name="selectedStyleIdentifier"/>
    /// first, then the defaults and owned styles, then the rest; the keys of the first two groups are returned
    /// as owned. When nothing has the equipped name the first default goes first; a list without defaults
    /// keeps its order (and warns).
    /// </summary>
    public static (List<Style> styles, List<string> ownedKeys) SortStyles(IReadOnlyList<Style> allStyles, StyleList styleList, Func<string, bool> isUnlocked, string? selectedStyleIdentifier)
    {
        Style? selected = null;
        var owned = new List<Style>();
        var others = new List<Style>();
        foreach (var style in allStyles)
        {
            if (selected is null && selectedStyleIdentifier is not null && style.name == selectedStyleIdentifier)
            {
                selected = style;
            }
            else if (styleList.IsDefault(style) || isUnlocked(style.name))
            {
                owned.Add(style);
            }
            else
            {
                others.Add(style);
            }
        }
        if (selected is null)
        {
            var fallback = styleList.defaultStyles.FirstOrDefault(owned.Contains);
            if (fallback is null)
            {
                if (styleList.defaultStyles.Count == 0)
                {
                    Debug.LogWarning(StyleList.NoDefaultWarning);
                }
            }
            else
            {
                owned.Remove(fallback);
                selected = fallback;
            }
        }
        var ordered = new List<Style>(allStyles.Count);
        if (selected is not null)
        {
            ordered.Add(selected);
        }
        ordered.AddRange(owned);
        ordered.AddRange(others);
        var keys = ordered.Take((selected is null ? 0 : 1) + owned.Count).Select(s => s.Key).ToList();
        return (ordered, keys);
    }
}
