/*
 * Draws a title card at the top left and a coin counter at the top right. Start creates the
 * textures, which LateUpdate relies on, and LateUpdate rebuilds the whole draw list from measured
 * text and submits it. Because sizes are worked out anew each frame, the layout follows a change
 * of window size. NineSlice adds the two stretched backgrounds to the same list, ahead of the text
 * that lies on them.
 */
using System.Numerics;
using Quarnel.Engine.Rendering;
using Quarnel.Engine.Text;
using Quarnel.Engine.UI;

namespace Quarnel.Engine.Desktop.Demo;

/// <summary>The demo's screen overlay: a title card and a coin counter, laid out with the real text metrics.</summary>
public sealed class RenderDemoOverlay : Behaviour
{
    private const float MarginPixels = 28f;
    private const float TitleSize = 46f;
    private const float SubtitleSize = 21f;
    private const float CounterSize = 30f;

    private readonly UiDrawList _list = new() { SortOrder = 10 };
    private Texture2D? _panel;
    private Texture2D? _pill;
    private Texture2D? _coin;

    protected override void Start()
    {
        _panel = ProceduralTextures.RoundedRect(96, 96, 24f, new Color(0.06f, 0.1f, 0.18f, 0.62f), name: "panel");
        _pill = ProceduralTextures.RoundedRect(64, 64, 32f, new Color(0.06f, 0.1f, 0.18f, 0.62f), name: "pill");
        _coin = ProceduralTextures.Circle(48, Color.FromHex("#FFC928"), 5f, Color.FromHex("#C98A0E"), "coin icon");
    }

    protected override void LateUpdate()
    {
        _list.Clear();
        // Sizes are designed for a screen 720 pixels high: at 1080 the scale is 1.5, which turns
        // the margin of 28 into 42 and the title size of 46 into 69.
        var scale = Screen.Height / 720f;
        var title = "Quarnel";
        var subtitle = "Terrain, sprites, particles and text, drawn by the engine";
        var titleSize = TextMetrics.Measure(title, TitleSize * scale, FontStyle.Bold);
        var subSize = TextMetrics.Measure(subtitle, SubtitleSize * scale);
        var pad = 22f * scale;
        var w = MathF.Max(titleSize.X, subSize.X) + pad * 2;
        // Of the 1.6 pads of height, 0.7 lie above the title and the remaining 0.9 below the
        // subtitle.
        var h = titleSize.Y + subSize.Y + pad * 1.6f;
        var origin = new Vector2(MarginPixels * scale, MarginPixels * scale);
        NineSlice(_panel!, new Rect(origin.X, origin.Y, w, h), 24f);
        _list.AddText(title, origin + new Vector2(pad, pad * 0.7f), TitleSize * scale, FontStyle.Bold, Color.White);
        _list.AddText(subtitle, origin + new Vector2(pad, pad * 0.7f + titleSize.Y), SubtitleSize * scale, FontStyle.Normal, new Color(0.85f, 0.91f, 1f));

        var count = "1 250";
        var countSize = TextMetrics.Measure(count, CounterSize * scale, FontStyle.Bold);
        var icon = 34f * scale;
        // The 2.2 pads split into 0.6 before the icon, 0.5 between icon and number, and 1.1 after
        // the number.
        var pw = countSize.X + icon + pad * 2.2f;
        var ph = MathF.Max(icon, countSize.Y) + pad * 0.8f;
        // Subtracting the pill's own width keeps its right edge on the margin however wide the
        // number is.
        var pill = new Rect(Screen.Width - MarginPixels * scale - pw, MarginPixels * scale, pw, ph);
        NineSlice(_pill!, pill, 32f);
        _list.AddRect(_coin, new Rect(pill.X + pad * 0.6f, pill.Y + (ph - icon) / 2f, icon, icon), Color.White);
        _list.AddText(count, new Vector2(pill.X + pad * 0.6f + icon + pad * 0.5f, pill.Y + (ph - countSize.Y) / 2f), CounterSize * scale, FontStyle.Bold, Color.White);
        UiFrame.Submit(_list);
    }

    /// <summary>Draws a rounded texture stretched to a rectangle while keeping its corners round.</summary>
    private void NineSlice(Texture2D texture, Rect r, float cornerPixels)
    {
        // The corner is capped at half the shorter side so that opposite corners can't overlap. A
        // pill 51.6 pixels high gets 25.8 instead of 32, which rounds its ends fully.
        var c = MathF.Min(cornerPixels, MathF.Min(r.Width, r.Height) / 2f);
        // Texture corners use the uncapped size, so a capped corner still shows the whole curve,
        // only smaller. For the 64-pixel pill this is 0.5, and the middle slices stretch the
        // texture's centre line.
        var uc = cornerPixels / texture.Width;
        var vc = cornerPixels / texture.Height;
        float[] xs = [r.X, r.X + c, r.XMax - c, r.XMax];
        float[] ys = [r.Y, r.Y + c, r.YMax - c, r.YMax];
        float[] us = [0, uc, 1 - uc, 1];
        float[] vs = [0, vc, 1 - vc, 1];
        // Four cut lines per axis give nine quads: corners keep their size, edges stretch along
        // one axis and the centre along both.
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                _list.AddQuad(texture, new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j]), new Vector2(xs[i + 1], ys[j + 1]), new Vector2(xs[i], ys[j + 1]),
                    new Vector2(us[i], vs[j]), new Vector2(us[i + 1], vs[j + 1]), Color.White);
            }
        }
    }
}
