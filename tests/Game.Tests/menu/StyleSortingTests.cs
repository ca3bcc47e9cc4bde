/*
 * Tests how a style list is ordered for display and how a stored name is resolved against it. Rows
 * of comma-separated names are turned into a StyleList of TestStyle objects by List and Split,
 * then passed to SortStyles or Resolve. SortStyles returns the ordered styles along with the keys
 * of the owned ones.
 */
using Quarnel.Engine;
using Styles;

namespace Quarnel.Game.Tests.Menu;

/// <summary>The order and ownership of a body-shop tab, and the fallback of a stored name.</summary>
public sealed class StyleSortingTests
{
    /// <summary>
    /// A style with fixed kind, colour and label, so that cases differ by name and key alone.
    /// </summary>
    private sealed class TestStyle : Style
    {
        public override string Kind => "outfit";
        public override Color MainColor => Color.White;
        protected override string Label => "Test";
        public static TestStyle Named(string styleName) => new() { name = styleName, Key = "style.outfit." + styleName };
    }

    private static StyleList List(string defaults, string others) => new()
    {
        defaultStyles = Split(defaults).Select(n => (Style)TestStyle.Named(n)).ToList(),
        styles = Split(others).Select(n => (Style)TestStyle.Named(n)).ToList(),
    };

    /// <summary>
    /// Dropping empty entries makes "" an empty list and not a list holding one empty name.
    /// </summary>
    private static string[] Split(string s) => s.Split(',', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// In the first row b is equipped and goes first, the defaults d1 and d2 count as owned, a is
    /// unlocked, and c is left for the end. The equipped b is among the owned names though it was
    /// not unlocked. The name "gone" matches nothing, so the first default leads instead.
    /// </summary>
    [Theory]
    // defaults, others, owned, equipped → order | owned names
    [InlineData("d1,d2", "a,b,c", "a", "b", "b,d1,d2,a,c", "b,d1,d2,a")]
    [InlineData("d1,d2", "a,b,c", "", "c", "c,d1,d2,a,b", "c,d1,d2")]
    [InlineData("d1,d2", "a,b,c", "b", "d2", "d2,d1,b,a,c", "d2,d1,b")]
    [InlineData("d1,d2", "a,b,c", "a", "gone", "d1,d2,a,b,c", "d1,d2,a")]
    [InlineData("d1,d2", "a,b,c", "", null, "d1,d2,a,b,c", "d1,d2")]
    [InlineData("", "a,b,c", "c", "b", "b,c,a", "b,c")]
    // No default and no match: the list keeps its order and nothing is put first.
    [InlineData("", "a,b,c", "c", "gone", "c,a,b", "c")]
    [InlineData("", "a,b,c", "", "gone", "a,b,c", "")]
    public void Equipped_first_then_owned_then_the_rest(string defaults, string others, string owned, string? equipped, string order, string ownedNames)
    {
        using var host = new GameTestHost();
        var list = List(defaults, others);
        var unlocked = Split(owned).ToHashSet();
        var (styles, keys) = StyleSorting.SortStyles(list.AllStyles, list, unlocked.Contains, equipped);
        Assert.Equal(Split(order), styles.Select(s => s.name));
        Assert.Equal(Split(ownedNames).Select(n => "style.outfit." + n), keys);
    }

    [Fact]
    public void A_list_without_defaults_warns_when_nothing_matches()
    {
        using var host = new GameTestHost();
        var warnings = new List<string>();
        void Capture(LogLevel level, string message)
        {
            if (level == LogLevel.Warning)
            {
                warnings.Add(message);
            }
        }
        // MessageLogged is static, so the handler is removed in the finally block even when an
        // assertion fails; otherwise it would go on collecting messages from later tests.
        Debug.MessageLogged += Capture;
        try
        {
            var list = List("", "a,b");
            var (styles, _) = StyleSorting.SortStyles(list.AllStyles, list, _ => false, "gone");
            Assert.Equal(["a", "b"], styles.Select(s => s.name));
            Assert.Null(list.Resolve("gone"));
        }
        finally
        {
            Debug.MessageLogged -= Capture;
        }
        // One warning comes from SortStyles and one from Resolve, as each looks for a fallback and
        // finds none.
        Assert.Equal(2, warnings.Count(w => w == StyleList.NoDefaultWarning));
    }

    /// <summary>
    /// A listed name is kept whether it is a default or not. With no defaults, an unknown name
    /// resolves to null.
    /// </summary>
    [Theory]
    [InlineData("d1,d2", "a", "a", "a")]
    [InlineData("d1,d2", "a", "d2", "d2")]
    [InlineData("d1,d2", "a", "gone", "d1")]
    [InlineData("d1,d2", "a", null, "d1")]
    [InlineData("", "a", "a", "a")]
    [InlineData("", "a", "gone", null)]
    public void Resolve_keeps_a_listed_name_else_falls_back_to_the_first_default(string defaults, string others, string? name, string? resolved)
    {
        using var host = new GameTestHost();
        Assert.Equal(resolved, List(defaults, others).Resolve(name));
    }
}
