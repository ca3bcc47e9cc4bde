/*
 * Covers the rating prompt at two levels. The threshold test goes through RatePrompt.Show and a
 * real click, then looks at where the rating leads. The other two place a RateStarsPanel in the
 * modal panel themselves and collect the ratings it reports, one calling the star handlers
 * directly and one using keys. The constructor prepares the server manager and the stored "shown"
 * mark before each test, and Dispose tears down the modal panel through the host.
 */
using Quarnel.Engine;
using Quarnel.Engine.UI;

namespace Quarnel.Game.Tests.menu;

/// <summary>The rating prompt: how the stars follow the pointer, and where a rating leads.</summary>
public sealed class RatePromptTests : IDisposable
{
    private readonly MenuUiHost host = new();
    private readonly ServerManager server;

    public RatePromptTests()
    {
        // Reuses a live server manager when there is one, since the threshold test writes to its
        // remote configuration.
        server = ServerManager.instance ?? new GameObject("ServerManager").AddComponent<ServerManager>();
        // Without this, a mark left by an earlier test would make Show return false and no prompt
        // would open.
        PlayerPrefs.DeleteKey(PlayerPrefsHelper.MessageKey(PlayerPrefsKeys.RatePromptTag));
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(3, 4, true)]
    [InlineData(4, 4, false)]
    [InlineData(5, 4, false)]
    [InlineData(1, 2, true)]
    [InlineData(4, 5, true)]
    public void A_rating_below_the_threshold_continues_the_chain_and_one_at_or_above_offers_the_store(int rating, int threshold, bool continues)
    {
        // The threshold is set before Show. With threshold 4, a rating of 3 runs the callback
        // once, while 4 and 5 leave it uncalled and open the thanks panel.
        server.remoteConfiguration.ratingThreshold = threshold;
        var continued = 0;
        Assert.True(RatePrompt.Show(() => continued++));
        host.Frames(30);
        var stars = ModalPanel.Instance.GetComponentInChildren<StarsScript>()!;

        // Ratings count from 1 and the star array from 0, so rating 3 clicks index 2.
        host.Click(stars.Stars[rating - 1]);
        host.Frames(60);

        Assert.Equal(rating, stars.rate);
        Assert.True(stars.done);
        Assert.Equal(continues ? 1 : 0, continued);
        // Both halves must agree: the thanks title has to be on an open panel when the store is
        // offered, and must not be when the chain continues.
        Assert.Equal(!continues, ModalPanel.Instance.IsOpen && ModalPanel.Instance.titleText!.Content == Localization.GetText("rate.thanks"));
        Assert.True(PlayerPrefsHelper.IsMessageShown(PlayerPrefsKeys.RatePromptTag));
        // Answered once: the chain passes the step from then on.
        Assert.False(RatePrompt.Show(() => continued++));
    }

    /// <summary>Each case: pointer events on stars (E enter, X exit, D down, U up, with the star's position), then the lit stars and the rating.</summary>
    [Theory]
    [InlineData("E3", "11100", 3, false)]
    [InlineData("E3 X3", "00000", 0, false)]
    [InlineData("E2 X2 E4", "11110", 4, false)]
    [InlineData("E4 D4 U4", "11110", 4, true)]
    [InlineData("D5 X5 U5", "00000", 0, false)]   // pressed, then dragged off the row and let go
    [InlineData("E2 D2 U2 E5 X5 D1", "11000", 2, true)]   // rated: later moves change nothing
    public void The_stars_light_up_to_the_pointer_and_a_release_over_the_row_rates(string events, string lit, int rate, bool done)
    {
        var rated = new List<int>();
        var panel = RateStarsPanel.Create(UiFactory.CreateCanvas("Canvas").Transform);
        var stars = panel.stars!;
        ModalPanel.Instance.Show(contentTransform: panel.GetComponent<RectTransform>(), customAction: (_, r) => rated.Add(r));

        foreach (var e in events.Split(' '))
        {
            // The digit names a star from 1, so "E3" gives '3' - '1' = 2, the third star.
            var star = stars.Stars[e[1] - '1'];
            Action<StarScript> act = e[0] switch
            {
                'E' => stars.OnPointerEnter,
                'X' => stars.OnPointerExit,
                'D' => stars.OnPointerDown,
                _ => stars.OnPointerUp,
            };
            act(star);
        }

        Assert.Equal(lit, string.Concat(stars.Stars.Select(s => s.highlighted ? '1' : '0')));
        Assert.Equal(rate, stars.rate);
        Assert.Equal(done, stars.done);
        // The action must run once for a rated row and not at all otherwise. In the last case the
        // rating stays 2 although D1 follows.
        Assert.Equal(done ? [rate] : [], rated);
        // The highlighted flag alone would not show a stale picture, so the sprite on each star is
        // compared too.
        Assert.All(stars.Stars, s => Assert.Same(s.highlighted ? s.fullSprite : s.emptySprite, s.image!.Sprite));
    }

    [Fact]
    public void The_keyboard_rates_the_focused_star()
    {
        var rated = new List<int>();
        var panel = RateStarsPanel.Create(UiFactory.CreateCanvas("Canvas").Transform);
        ModalPanel.Instance.Show(contentTransform: panel.GetComponent<RectTransform>(), customAction: (_, r) => rated.Add(r));
        host.Frames(30);
        var stars = panel.stars!;
        // Focus starts on the second star, so one step right lands on the third. That lights three
        // stars, and Return then reports 3.
        stars.Stars[1].Select();
        host.Frames(2);
        host.Tap(KeyCode.RightArrow);
        Assert.Equal("11100", string.Concat(stars.Stars.Select(s => s.highlighted ? '1' : '0')));

        host.Tap(KeyCode.Return);

        Assert.Equal([3], rated);
    }
}
