using Quarnel.Engine;

namespace Styles;

/// <summary>A model that shows styles: the driver dressed in an outfit and a headgear (the body shop, the studio, the garage cards).</summary>
public class StyleModel : Behaviour
{
    public string identifier = "";
    protected Driver? driver;
    protected HeadCollisionScript? driverHead;

    /// <summary>Whether enabling dresses the model in the player's equipped styles (off in the photo studio).</summary>
    public bool dressOnEnable = true;

    public Driver? Driver => driver ??= GameObject.GetComponentInChildren<Driver>(includeInactive: true);

    public HeadCollisionScript? DriverHead => driverHead ??= GameObject.GetComponentInChildren<HeadCollisionScript>(includeInactive: true);

    protected override void OnEnable()
    {
        if (dressOnEnable)
        {
            DressInEquipped();
        }
    }

    /// <summary>Puts on the player's current outfit and headgear (by asset name, when set and known).</summary>
    public virtual void DressInEquipped()
    {
        if (!GameManager.Initialized)
        {
            return;
        }
        if (GameManager.outfit is { Length: > 0 } outfit)
        {
            SetOutfit(Outfit.Load(outfit));
        }
        if (GameManager.headgear is { Length: > 0 } headgear)
        {
            SetHat(Headgear.Load(headgear));
        }
    }

    /// <summary>An outfit goes on the driver, a headgear on the driver's head; anything else is ignored.</summary>
    public virtual void SetStyle(Style? style)
    {
        switch (style)
        {
            case Outfit outfit:
                SetOutfit(outfit);
                break;
            case Headgear headgear:
                SetHat(headgear);
                break;
        }
    }

    public void SetOutfit(Outfit? outfit) => Driver?.SetOutfit(outfit);

    public void SetHat(Headgear? headgear) => DriverHead?.SetHat(headgear);
}
