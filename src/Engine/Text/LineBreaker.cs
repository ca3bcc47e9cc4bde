using System.Globalization;
using System.Text;

namespace Quarnel.Engine.Text;

/// <summary>
/// Where a line of text may break. Between words at spaces; in Chinese and Japanese between any two characters,
/// except that closing punctuation, small kana and the prolonged sound mark never start a line and opening
/// brackets never end one. A run of Latin letters or digits (a word, a number, a placeholder) is never split.
/// </summary>
public static class LineBreaker
{
    /// <summary>Characters that may not begin a line.</summary>
    private const string NoStart =
        "、。，．,.:;?!)]}）］｝〉》」』】〕〗〙〛’”〞!?！？：；・‥…ー〜～々ゝゞヽヾ〻ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ％%‰℃°′″";

    /// <summary>Characters that may not end a line.</summary>
    private const string NoEnd = "([{（［｛〈《「『【〔〖〘〚‘“〝";

    /// <summary>True for the scripts written without spaces between words.</summary>
    public static bool IsIdeographic(int c) =>
        c is >= 0x2E80 and <= 0x2FDF      // CJK radicals
            or >= 0x3000 and <= 0x30FF    // CJK punctuation, hiragana, katakana
            or >= 0x3100 and <= 0x31FF    // bopomofo, katakana extensions
            or >= 0x3400 and <= 0x4DBF    // CJK extension A
            or >= 0x4E00 and <= 0x9FFF    // CJK unified ideographs
            or >= 0xF900 and <= 0xFAFF    // CJK compatibility ideographs
            or >= 0xFF00 and <= 0xFFEF    // full-width forms
            or >= 0x20000 and <= 0x3FFFF; // CJK extensions B and on

    /// <summary>
    /// Splits a paragraph (no line feeds) into the pieces between break opportunities. Joined, the pieces give the
    /// paragraph back; a piece keeps the spaces that follow it.
    /// </summary>
    public static List<string> Pieces(string paragraph)
    {
        var pieces = new List<string>();
        var elements = TextElements(paragraph);
        var piece = new StringBuilder();
        for (var i = 0; i < elements.Count; i++)
        {
            if (i > 0 && CanBreakBetween(elements[i - 1], elements[i]))
            {
                pieces.Add(piece.ToString());
                piece.Clear();
            }
            piece.Append(elements[i]);
        }
        if (piece.Length > 0 || pieces.Count == 0)
        {
            pieces.Add(piece.ToString());
        }
        return pieces;
    }

    /// <summary>The user-perceived characters of a text: a letter stays with its accents and vowel signs.</summary>
    public static List<string> TextElements(string text)
    {
        var elements = new List<string>(text.Length);
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext())
        {
            elements.Add(e.GetTextElement());
        }
        return elements;
    }

    private static bool CanBreakBetween(string before, string after)
    {
        var a = First(after);
        var b = Last(before);
        if (b == ' ')
        {
            return a != ' ';
        }
        if (a == ' ' || NoStart.Contains((char)Math.Min(a, 0xFFFF)) && a <= 0xFFFF || NoEnd.Contains((char)Math.Min(b, 0xFFFF)) && b <= 0xFFFF)
        {
            return false;
        }
        return IsIdeographic(a) || IsIdeographic(b);
    }

    private static int First(string element) => char.ConvertToUtf32(element, 0) is var c ? c : 0;

    private static int Last(string element)
    {
        var i = element.Length - 1;
        if (i > 0 && char.IsLowSurrogate(element[i]))
        {
            i--;
        }
        return char.ConvertToUtf32(element, i);
    }
}
