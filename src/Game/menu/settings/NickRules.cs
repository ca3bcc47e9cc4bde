using System.Globalization;
using System.Text;

/// <summary>
/// What makes a nickname: 3 to 20 characters, no spaces at either end, and nothing that cannot be seen or that
/// changes how text around it reads (control, format, private-use, unassigned and separator characters, lone
/// surrogates, the blank fillers). The game server applies the same rule; the profile editor refuses beforehand
/// what the server would refuse.
/// </summary>
public static class NickRules
{
    public const int MinLength = 3;
    public const int MaxLength = 20;

    /// <summary>Characters that draw nothing although they are letters or symbols.</summary>
    private static readonly HashSet<int> Invisible = [0x115F, 0x1160, 0x3164, 0xFFA0, 0x2800, 0x180E, 0x200B, 0x2060, 0xFEFF];

    /// <summary>The localization key of what is wrong with <paramref name="nick"/>; none when it is a good nick.</summary>
    public static string? Problem(string nick)
    {
        if (nick.Length is < MinLength or > MaxLength)
        {
            return "profile.nickLength";
        }
        for (var i = 0; i < nick.Length; i++)
        {
            if (char.IsHighSurrogate(nick[i]) && i + 1 < nick.Length && char.IsLowSurrogate(nick[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(nick[i]))
            {
                return "profile.nickCharacters";
            }
        }
        foreach (var rune in nick.EnumerateRunes())
        {
            if (!Allowed(rune))
            {
                return "profile.nickCharacters";
            }
        }
        return nick.Trim() != nick ? "profile.nickSpaces" : null;
    }

    /// <summary>Whether a character may be typed into a nick at all.</summary>
    public static bool Allowed(Rune rune) =>
        Rune.GetUnicodeCategory(rune) is not (UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.PrivateUse
            or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate)
        && !Invisible.Contains(rune.Value) && (rune.Value & 0xFFFE) != 0xFFFE;

    /// <summary>
    /// The character the name field takes when <paramref name="added"/> is typed at <paramref name="index"/>: none
    /// ('\0') for a space at the start or after a space, for a character that is never allowed, and past the length.
    /// </summary>
    public static char Validate(string input, int index, char added)
    {
        if (added == ' ' && (index == 0 || (index <= input.Length && input[index - 1] == ' ')))
        {
            return '\0';
        }
        if (input.Length >= MaxLength || char.IsControl(added) || (!char.IsSurrogate(added) && !Allowed(new Rune(added))))
        {
            return '\0';
        }
        return added;
    }

    /// <summary>Whether the profile editor's submit button is on: the trimmed name is longer than two characters.</summary>
    public static bool CanSubmit(string input) => input.Trim().Length > 2;
}
