using Quarnel.Engine;

/// <summary>
/// Choosing and buying vehicles from the garage: selecting an unlocked vehicle opens the upgrade screen; a
/// locked one is offered for coins (with gems for the shortfall) or gems, and gem purchases wait for the
/// game server's answer behind the activity indicator.
/// </summary>
public static class GarageFlow
{
    /// <summary>Selects an unlocked vehicle, or offers a locked one for sale; <paramref name="click"/> plays the click after.</summary>
    public static void SelectCar(MenuScript? menu, CarScript vehicle, Action<bool>? callback, bool click = true)
    {
        if (GameManager.IsVehicleUnlocked(vehicle.identifier))
        {
            SelectStep(menu, vehicle, callback, click);
        }
        else
        {
            ShowVehicleUnlockAlert(menu, vehicle, callback);
        }
        if (click)
        {
            MenuSounds.Click();
        }
    }

    /// <summary>Opens the purchase alert for a locked vehicle.</summary>
    public static void ShowVehicleUnlockAlert(MenuScript? menu, CarScript vehicle, Action<bool>? callback)
    {
        var key = "vehicle." + vehicle.identifier;
        PurchaseAlert.Instance.Open(Localization.GetText(key), Localization.GetText(key + ".description"), vehicle.price, vehicle.priceGems, (_, _) =>
        {
            if (vehicle.priceGems <= 0)
            {
                ConverterScript.Instance.Try(vehicle.price, GameManager.level?.world?.identifier, vehicle.identifier, "vehicle",
                    (convert, transaction) => UnlockStep(menu, vehicle, convert, transaction, callback));
            }
            else
            {
                UnlockStep(menu, vehicle, true, null, callback);
            }
        });
    }

    private static bool UnlockStep(MenuScript? menu, CarScript vehicle, bool convert, string? transaction, Action<bool>? callback)
    {
        var done = false;
        var ok = GameManager.UnlockVehicle(vehicle, convert, transaction,
            before: () => ActivityIndicator.Show(),
            after: success =>
            {
                done = true;
                ActivityIndicator.Hide();
                if (success)
                {
                    PurchaseAlert.Existing?.Close();
                    SelectStep(menu, vehicle, callback, click: false);
                }
                else
                {
                    PurchaseAlert.Existing?.Close();
                    ModalPanel.ShowFailed(() => ShowVehicleUnlockAlert(menu, vehicle, callback));
                }
            });
        if (ok && done)
        {
            PurchaseAlert.Existing?.Close();
        }
        return ok;
    }

    /// <summary>Makes the vehicle the run's and opens the upgrade screen.</summary>
    public static void SelectStep(MenuScript? menu, CarScript vehicle, Action<bool>? callback, bool click)
    {
        GameManager.SelectVehicle(vehicle);
        if (menu is not null && menu != null)
        {
            menu.Navigate(MenuScreens.Upgrade, click);
            if (menu.GetScreen(MenuScreens.Upgrade) is { } screen)
            {
                foreach (var row in screen.GetComponentsInChildren<UpgradeScript>(includeInactive: true))
                {
                    row.Init();
                }
            }
        }
        Instructor.Trigger();
        callback?.Invoke(true);
    }
}
