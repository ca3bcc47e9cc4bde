namespace Quarnel.Engine.Desktop.Text;

/// <summary>
/// The font files to use: a regular and a bold face, then fallbacks for scripts the first lacks. Chinese and
/// Japanese share their ideographs' code points but not their shapes: <see cref="SimplifiedChinese"/> is the face
/// (file and index in a collection) that draws them the Simplified Chinese way, used while texts are in Chinese.
/// </summary>
public sealed record FontSet(string Regular, string? Bold, IReadOnlyList<string> Fallbacks)
{
    public (string Path, int Index)? SimplifiedChinese { get; init; }
}
