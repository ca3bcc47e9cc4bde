using Quarnel.Engine;

namespace Styles;

/// <summary>The names of the styles a vehicle was dressed in (null where none was loaded).</summary>
public readonly record struct AppliedStyles(string? outfit, string? headgear, string? livery);

/// <summary>Dresses run vehicles and ghosts in styles: the player's equipped ones, or the ones a ghost's rider wore.</summary>
public static class RunStyles
{
    /// <summary>Dresses the player's vehicle in the equipped outfit, headgear and livery of that vehicle.</summary>
    public static AppliedStyles ApplyEquipped(CarScript car)
    {
        if (!GameManager.Initialized)
        {
            return default;
        }
        var livery = VehicleLivery.LoadList(car.identifier)?.Resolve(GameManager.GetLivery(car.identifier));
        return Apply(car.GameObject, GameManager.outfit, GameManager.headgear, livery);
    }

    /// <summary>Puts the named styles on a vehicle and its driver; a name no asset matches is skipped.</summary>
    public static AppliedStyles Apply(GameObject vehicle, string? outfit, string? headgear, string? livery)
    {
        var car = vehicle.GetComponent<CarScript>();
        var o = string.IsNullOrEmpty(outfit) ? null : Outfit.Load(outfit);
        var h = string.IsNullOrEmpty(headgear) ? null : Headgear.Load(headgear);
        var l = string.IsNullOrEmpty(livery) || car is null ? null : VehicleLivery.Load(car.identifier, livery);
        if (o is not null)
        {
            vehicle.GetComponentInChildren<Driver>(includeInactive: true)?.SetOutfit(o);
        }
        if (h is not null)
        {
            vehicle.GetComponentInChildren<HeadCollisionScript>(includeInactive: true)?.SetHat(h);
        }
        if (l is not null)
        {
            car!.SetLivery(l);
        }
        return new AppliedStyles(o?.name, h?.name, l?.name);
    }

    /// <summary>The ghost's dressing (before it turns see-through).</summary>
    public static Task ApplyToGhostAsync(GhostRenderer ghost, string? outfit, string? headgear, string? livery)
    {
        Apply(ghost.GameObject, outfit, headgear, livery);
        return Task.CompletedTask;
    }
}
