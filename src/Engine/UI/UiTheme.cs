/*
 * Holds fixed values only: the colours are static readonly and built once when the type
 * initialises, while the radii and sizes are compile-time constants copied into the code that uses
 * them, so other assemblies that use them must be rebuilt after a change.
 */
namespace Quarnel.Engine.UI;

/// <summary>The game's UI look in one place: colours, corner radii and text sizes (canvas units).</summary>
public static class UiTheme
{
    public static readonly Color BackgroundTop = Color.FromHex("#2B5C8A");
    public static readonly Color BackgroundBottom = Color.FromHex("#10253F");
    public static readonly Color Panel = Color.FromHex("#FBFCFE");
    public static readonly Color PanelAlt = Color.FromHex("#EEF2F8");
    public static readonly Color Ink = Color.FromHex("#1F2B40");
    public static readonly Color InkMuted = Color.FromHex("#66758C");
    public static readonly Color OnColor = Color.FromHex("#FFFFFF");
    public static readonly Color Primary = Color.FromHex("#FF9F1C");
    public static readonly Color Secondary = Color.FromHex("#2F80ED");
    public static readonly Color Success = Color.FromHex("#3DB86B");
    public static readonly Color Danger = Color.FromHex("#E5484D");
    public static readonly Color Gem = Color.FromHex("#B45CF0");
    public static readonly Color Coin = Color.FromHex("#F7C325");
    public static readonly Color Track = Color.FromHex("#D9E0EA");
    /// <summary>
    /// Built from components so it can carry its own alpha: at 0.45, what lies beneath still shows
    /// through.
    /// </summary>
    public static readonly Color ShadowColor = new(0.03f, 0.07f, 0.15f, 0.45f);
    public static readonly Color TextShadow = new(0f, 0f, 0f, 0.28f);

    /// <summary>
    /// Passed to UiTextures.RoundedRect, 36 gives a sprite 36 * 2 + 4 = 76 pixels square with
    /// 38-pixel borders.
    /// </summary>
    public const int PanelRadius = 36;
    public const int ButtonRadius = 26;
    public const int SmallRadius = 14;

    public const float TitleSize = 56f;
    public const float HeadingSize = 38f;
    public const float BodySize = 30f;
    public const float CaptionSize = 23f;
    public const float ButtonTextSize = 34f;
    public const float ButtonHeight = 96f;
}
