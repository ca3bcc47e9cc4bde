namespace Quarnel.Engine.Desktop.Text;

/// <summary>The font files to use: a regular and a bold face, then fallbacks for scripts the first lacks.</summary>
public sealed record FontSet(string Regular, string? Bold, IReadOnlyList<string> Fallbacks);
