using System.Text;
using Quarnel.Engine.Text;

/// <summary>
/// Orders Devanagari for a renderer that draws one glyph per character (no complex shaping).
/// The installed Devanagari face (Noto Sans Devanagari) reaches its conjunct glyphs only through shaping, so a
/// consonant with a virama stays a full letter with a visible virama, and the short-i sign moves before the last
/// consonant of its cluster (and its nukta). A face that maps presentation glyphs into the private-use area
/// (repha, vattu, half forms, a few ligatures) gets those instead, and the i sign then goes before the whole cluster.
/// Text in other scripts passes unchanged.
/// </summary>
public static class HindiSupport
{
    public const char KA = '\u0915';
    public const char GA = '\u0917';
    public const char JA = '\u091C';
    public const char NYA = '\u091E';
    public const char TTA = '\u091F';
    public const char DDA = '\u0921';
    public const char TA = '\u0924';
    public const char DHA = '\u0927';
    public const char NA = '\u0928';
    public const char PA = '\u092A';
    public const char PHA = '\u092B';
    public const char BA = '\u092C';
    public const char MA = '\u092E';
    public const char RA = '\u0930';
    public const char LA = '\u0932';
    public const char LLA = '\u0933';
    public const char SHA = '\u0936';
    public const char SSA = '\u0937';
    public const char SA = '\u0938';
    public const char SIGN_I = '\u093F';
    public const char SIGN_II = '\u0940';
    public const char VIRAMA = '\u094D';
    /// <summary>Private-use glyph of the font for the repha (a RA above the cluster).</summary>
    public const char Repha = '\uF306';
    /// <summary>Private-use glyph of the font for the vattu (a RA below the consonant).</summary>
    public const char Vattu = '\uF30B';

    private const char SignU = '\u0941';
    private const char Nukta = '\u093C';
    private const char SignUU = '\u0942';

    /// <summary>Half forms of the consonants, as private-use glyphs of the font.</summary>
    private static readonly Dictionary<char, char> HalfForms = new()
    {
        [KA] = '\uF310', [GA] = '\uF311', [JA] = '\uF312', [NYA] = '\uF313', [TA] = '\uF314', [DHA] = '\uF315',
        [NA] = '\uF316', [PA] = '\uF317', [PHA] = '\uF318', [BA] = '\uF319', [MA] = '\uF31A', [LA] = '\uF31B',
        [LLA] = '\uF31C', [SHA] = '\uF31D', [SSA] = '\uF31E', [SA] = '\uF31F',
    };

    /// <summary>Conjuncts drawn as one glyph.</summary>
    private static readonly Dictionary<string, char> SpecialSequences = new()
    {
        [$"{KA}{VIRAMA}{SSA}"] = '\uF320',
        [$"{JA}{VIRAMA}{NYA}"] = '\uF321',
        [$"{TTA}{VIRAMA}{TTA}"] = '\uF322',
        [$"{DDA}{VIRAMA}{DDA}"] = '\uF323',
        [$"{TA}{VIRAMA}{TA}"] = '\uF324',
    };

    /// <summary>RA with the u signs, drawn as one glyph.</summary>
    private static readonly Dictionary<string, char> Pairs = new()
    {
        [$"{RA}{SignU}"] = '\uF330',
        [$"{RA}{SignUU}"] = '\uF331',
    };

    public static string[] Fix(string[] lines) => lines.Select(Fix).ToArray();

    public static string Fix(string text)
    {
        if (string.IsNullOrEmpty(text) || !text.Any(IsDevanagari))
        {
            return text;
        }
        var chars = new List<char>(text);
        var presentationGlyphs = HasPresentationGlyphs();
        MoveShortI(chars, wholeCluster: presentationGlyphs);
        var result = new string(chars.ToArray());
        if (!presentationGlyphs)
        {
            return result;
        }
        result = ApplyRepha(result);
        result = Replace(result, SpecialSequences);
        result = ApplyVattuAndHalfForms(result);
        return Replace(result, Pairs);
    }

    private static bool IsDevanagari(char c) => c is >= '\u0900' and <= '\u097F';

    private static bool IsConsonant(char c) => c is >= '\u0915' and <= '\u0939' or >= '\u0958' and <= '\u095F';

    private static bool CanDraw(char glyph) => TextMetrics.Measurer.CanRender(glyph);

    /// <summary>True when the fonts map the repha, the vattu and the half forms to private-use characters.</summary>
    public static bool HasPresentationGlyphs() => CanDraw(Repha) && CanDraw(Vattu) && CanDraw(HalfForms[KA]);

    /// <summary>
    /// The short-i sign is written after its consonant but drawn before it: before the consonant and its nukta,
    /// or, with half-form glyphs, before the whole cluster the half forms join into.
    /// </summary>
    private static void MoveShortI(List<char> chars, bool wholeCluster)
    {
        for (var i = 1; i < chars.Count; i++)
        {
            if (chars[i] != SIGN_I)
            {
                continue;
            }
            var start = i - 1;
            if (chars[start] == Nukta && start >= 1)
            {
                start--;
            }
            if (!IsConsonant(chars[start]))
            {
                continue;
            }
            while (wholeCluster && start >= 2 && chars[start - 1] == VIRAMA && IsConsonant(chars[start - 2]))
            {
                start -= 2;
            }
            chars.RemoveAt(i);
            chars.Insert(start, SIGN_I);
        }
    }

    private static string ApplyRepha(string text)
    {
        if (!CanDraw(Repha))
        {
            return text;
        }
        var sb = new StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            // A RA starts a cluster unless a virama joins it to the consonant before it.
            var atClusterStart = i == 0 || text[i - 1] != VIRAMA;
            if (atClusterStart && i + 2 < text.Length && text[i] == RA && text[i + 1] == VIRAMA && IsConsonant(text[i + 2]))
            {
                // The repha is drawn after the rest of the cluster: its consonants, nukta and vowel sign.
                var end = i + 3;
                while (end + 1 < text.Length && text[end] == VIRAMA && IsConsonant(text[end + 1]))
                {
                    end += 2;
                }
                while (end < text.Length && (text[end] == Nukta || text[end] is >= '\u093E' and <= '\u094C'))
                {
                    end++;
                }
                sb.Append(text, i + 2, end - (i + 2)).Append(Repha);
                i = end;
                continue;
            }
            sb.Append(text[i]);
            i++;
        }
        return sb.ToString();
    }

    private static string ApplyVattuAndHalfForms(string text)
    {
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (IsConsonant(c) && i + 2 < text.Length && text[i + 1] == VIRAMA)
            {
                if (text[i + 2] == RA && CanDraw(Vattu))
                {
                    sb.Append(c).Append(Vattu);
                    i += 2;
                    continue;
                }
                if (IsConsonant(text[i + 2]) && HalfForms.TryGetValue(c, out var half) && CanDraw(half))
                {
                    sb.Append(half);
                    i += 1;
                    continue;
                }
            }
            sb.Append(c);
        }
        return sb.ToString();
    }

    private static string Replace(string text, Dictionary<string, char> map)
    {
        foreach (var (sequence, glyph) in map)
        {
            if (text.Contains(sequence, StringComparison.Ordinal) && CanDraw(glyph))
            {
                text = text.Replace(sequence, glyph.ToString(), StringComparison.Ordinal);
            }
        }
        return text;
    }
}
