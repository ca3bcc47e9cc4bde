/// <summary>A language the tables offer: its code ("en", "pt", "zh-Hans"), English name and name in itself.</summary>
public sealed record LanguageInfo(string code, string englishName, string nativeName);
