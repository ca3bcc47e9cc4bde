using Quarnel.Engine;

public sealed partial class UIScript
{
    private const float DeferredAdMessageSeconds = 3f;

    /// <summary>Refuelling by advert is offered (no advert is owed from an earlier one).</summary>
    public bool refuelAds = true;
    public bool deferredAdMessageShown;
    public bool coinDoublerApplied;
    public int doubledCoins;

    /// <summary>Coins the double-earnings advert offers (the run's coins); 0 hides the offer.</summary>
    public int rewardOffer;
    public bool doubleEarningsShown;
    public string? rewardedText;
    private float deferredMessageTimer;
    private bool subscribedToState;

    /// <summary>Whether a refuel by advert can be offered now.</summary>
    public bool RefuelByAdOffered => refuelAds && showRefuel && AdReady(MonetizationManager.PlacementRefuelDeferred);

    /// <summary>An advert of <paramref name="placement"/> is ready; asking never starts the ad manager (a run without adverts stays without).</summary>
    private static bool AdReady(string placement) => MonetizationManager.IsInitialized && MonetizationManager.IsReady(placement);

    protected override void Start()
    {
        if (GameManager.Initialized)
        {
            GameManager.OnStateChanged += OnGameStateChanged;
            subscribedToState = true;
        }
    }

    protected override void OnDisable()
    {
        if (subscribedToState)
        {
            GameManager.OnStateChanged -= OnGameStateChanged;
            subscribedToState = false;
        }
    }

    private void OnGameStateChanged()
    {
        if (gameEnded && duel is null && endScore is not null && GameManager.DoubleCoins)
        {
            ApplyCoinDoubler();
        }
    }

    /// <summary>Refuels at once against an advert shown later (when leaving the run); one owed advert at a time.</summary>
    public void RefuelWithAd()
    {
        RunAudio.PlayEffect(RunAudio.Click, 1);
        if (!refuelAds || levelManager is null || !levelManager.playing)
        {
            return;
        }
        deferredAdMessageShown = true;
        deferredMessageTimer = DeferredAdMessageSeconds;
        refuelAds = false;
        // Every refuel from the screen counts as paid: the two-second penalty.
        levelManager.Refuel(true);
    }

    /// <summary>Counts down the deferred-advert message on real time (a paused run keeps it until it resumes).</summary>
    private void UpdateRefuel()
    {
        if (deferredAdMessageShown)
        {
            deferredMessageTimer -= Time.UnscaledDeltaTime;
            deferredAdMessageShown = deferredMessageTimer > 0;
        }
    }

    /// <summary>Adds the run's coins a second time, once per run (the player holds a coin doubler).</summary>
    public void ApplyCoinDoubler()
    {
        if (coinDoublerApplied || !GameManager.Initialized)
        {
            return;
        }
        coinDoublerApplied = true;
        var earned = levelManager?.coins ?? coins;
        doubledCoins = 2 * earned;
        if (earned <= 0)
        {
            return;
        }
        GameManager.AddCoins(earned, true);
        ServerManager.UpdateState(StateChangeContext.CoinDoubler, 0, earned);
    }

    /// <summary>What the end panel offers after a ride: the coin doubler, double earnings by advert, an owed refuel advert.</summary>
    private void OfferEndOfRideRewards(string? levelId)
    {
        if (GameManager.Initialized && GameManager.DoubleCoins)
        {
            ApplyCoinDoubler();
        }
        rewardOffer = coins;
        doubleEarningsShown = rewardOffer > 0 && Instructor.IsTutorialCompleted() && AdReady(MonetizationManager.PlacementDoubleEarnings);
        if (!refuelAds)
        {
            MonetizationManager.Show(MonetizationManager.PlacementRefuelDeferred, levelId, null, () => OnRefuelAdRewarded());
        }
    }

    /// <summary>Leaves the screen through an advert: an owed refuel advert first, else the paced post-roll; <paramref name="action"/> runs once either way.</summary>
    private void ShowPostRollInterstitialAndProceed(Action action, bool restarting)
    {
        if (!refuelAds && AdReady(MonetizationManager.PlacementRefuelDeferred))
        {
            // The way on must not hang on the advert being watched to the end: the close callback carries it.
            MonetizationManager.Show(MonetizationManager.PlacementRefuelDeferred, level?.identifier, action, OnRefuelAdRewarded);
            return;
        }
        MonetizationManager.ShowPostRoll(restarting, completed, action);
    }

    private void OnRefuelAdRewarded()
    {
        refuelAds = true;
        _ = AdRewards.ClaimAsync(AdRewards.KindRefuel);
    }

    /// <summary>The double-earnings button: shows the advert; its reward doubles the ride's coins.</summary>
    public void WatchDoubleEarnings()
    {
        RunAudio.PlayEffect(RunAudio.Click, 1);
        if (!doubleEarningsShown)
        {
            return;
        }
        doubleEarningsShown = false;
        MonetizationManager.Show(MonetizationManager.PlacementDoubleEarnings, level?.identifier, null, OnUserRewarded);
    }

    /// <summary>The double-earnings advert rewarded the player: the server pays the ride's coins a second time.</summary>
    public void OnUserRewarded()
    {
        doubleEarningsShown = false;
        _ = ClaimDoubleEarningsAsync(rewardOffer);
    }

    private async Task ClaimDoubleEarningsAsync(int offer)
    {
        var result = await AdRewards.ClaimAsync(AdRewards.KindDoubleEarnings, uuid).ConfigureAwait(true);
        if (result.Granted)
        {
            rewardedText = Localization.GetText("gameover.rewarded").ToUpper(Localization.CurrentCulture) + ": " + Formatters.ToFormattedCoins(result.Coins > 0 ? result.Coins : offer);
        }
        else
        {
            Debug.LogWarning("UI: double earnings refused: " + result.Refusal);
        }
    }
}
