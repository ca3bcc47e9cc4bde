using Quarnel.Engine;

public sealed partial class MenuScript
{
    /// <summary>A level tile's action, with the click sound.</summary>
    public void SelectLevel(Level level) => SelectLevel(level, true);

    /// <summary>Opens the level's summary when it is unlocked, offers to buy it when it has a price, else says what to play first.</summary>
    public void SelectLevel(Level level, bool click)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (click)
        {
            PlayClick();
        }
        if (level.world is not null)
        {
            PlayerPrefs.SetString(SelectedWorldKey, level.world.identifier);
        }
        if (!GameManager.Initialized)
        {
            return;
        }
        if (GameManager.GetBestScore(level.identifier) is not null)
        {
            OpenSummary(level);
            return;
        }
        if (GameManager.GetLevelPrice(level.identifier) is not { } price)
        {
            ShowLockedAlert();
            return;
        }
        PurchaseAlert.Instance.Open(LevelName.GetLevelName(level), Localization.GetText("level.buy.description"), price.Coins, price.Gems, (coins, gems) =>
        {
            if (gems <= 0)
            {
                ConverterScript.Instance.Try(coins, level.world?.identifier, null, "level", (convert, _) => BuyStep(level, convert));
            }
            else
            {
                BuyStep(level, true);
            }
        });
    }

    /// <summary>
    /// Buys the level once the server confirms it (the purchase alert stays open, and nothing is spent, when it
    /// refuses). A coin price the player can only meet with conversion converts the missing coins first. Reports
    /// whether the purchase could be asked for at all; the answer comes later.
    /// </summary>
    private bool BuyStep(Level level, bool convert)
    {
        if (GameManager.GetLevelPrice(level.identifier) is not { } price)
        {
            return false;
        }
        var converted = 0;
        if (price.Gems <= 0 && GameManager.coins < price.Coins)
        {
            if (!convert)
            {
                return false;
            }
            var gems = ServerManager.RemoteConfiguration.ConvertToGems(price.Coins - GameManager.coins);
            if (GameManager.gems < gems || !GameManager.ConvertGems(gems))
            {
                return false;
            }
            converted = gems;
        }
        else if (price.Gems > 0 && GameManager.gems < price.Gems)
        {
            return false;
        }
        ActivityIndicator.Ensure();
        ActivityIndicator.Show();
        GameManager.BuyLevel(level.identifier, bought =>
        {
            ActivityIndicator.Hide();
            if (!bought)
            {
                Debug.LogWarning($"Menu: the purchase of {level.identifier} was not confirmed.");
                if (converted > 0)
                {
                    // The conversion was only for this purchase: put the gems back.
                    GameManager.coins -= ServerManager.RemoteConfiguration.ConvertToCoins(converted);
                    GameManager.gems += converted;
                    GameManager.StateChanged();
                    GameManager.Save();
                }
                ModalPanel.ShowFailed();
                return;
            }
            PurchaseAlert.Instance.Close();
            OpenSummary(level);
        });
        return true;
    }

    private void OpenSummary(Level level)
    {
        GameManager.SelectLevel(level);
        if (levelSummaryPanel is not null)
        {
            levelSummaryPanel.SetActive(true);
            levelSummary?.Refresh();
        }
        Instructor.Trigger();
    }

    /// <summary>Says which level must be finished before a locked one opens.</summary>
    public void ShowLockedAlert()
    {
        var last = GameManager.lastUnlockedLevel;
        ModalPanel.Instance.Show(message: string.Format(Localization.CurrentCulture, Localization.GetText("level.playToContinue"), last is null ? "" : LevelName.GetLevelName(last)));
    }
}
