/*
 * Builds the templates for coins and the fuel can and keeps them, so a repeated request gets the
 * same template back. Both builders assemble a pick-up alike: a root object with its collectable
 * script, a child model with its idle motion, and a trigger circle on the root. CollectableScript
 * relies on that layout, as it shrinks the first child and switches off the collider on its own
 * object.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;

/// <summary>The templates of the run's pick-ups: coins of the three values and the fuel can.</summary>
public static class Collectables
{
    private const float CoinTriggerRadius = 0.55f;
    private const float FuelCanTriggerRadius = 0.7f;

    private static readonly Dictionary<int, Template> coins = new();
    private static Template? fuelCan;

    public static Template CoinTemplate(int value)
    {
        lock (coins)
        {
            if (!coins.TryGetValue(value, out var template))
            {
                // A value that is neither gold nor silver gets the bronze name, yet it has its own
                // cache entry and its coin still reports that exact value.
                var name = value switch { CoinGroup.Gold => "Gold Coin", CoinGroup.Silver => "Silver Coin", _ => "Bronze Coin" };
                template = new Template(name, () =>
                {
                    var go = new GameObject(name);
                    go.AddComponent<CoinScript>().value = value;
                    var model = RunArt.Child(go, "model", RunArt.CoinMesh(value), Vector3.Zero);
                    model.AddComponent<Spinner>().phase = RunRandom.NextFloat() * MathF.Tau;
                    AddTrigger(go, CoinTriggerRadius);
                    return go;
                });
                coins[value] = template;
            }
            return template;
        }
    }

    public static Template FuelCanTemplate() => fuelCan ??= new Template("Fuel Can", () =>
    {
        var go = new GameObject("Fuel Can");
        go.AddComponent<FuelCanScript>();
        var model = RunArt.Child(go, "model", RunArt.FuelCanMesh(), Vector3.Zero);
        model.AddComponent<Bobber>();
        AddTrigger(go, FuelCanTriggerRadius);
        return go;
    });

    /// <summary>Gives a pick-up its trigger circle (the physics world reports the vehicle driving through).</summary>
    private static void AddTrigger(GameObject go, float radius)
    {
        var circle = go.AddComponent<CircleCollider2D>();
        circle.Radius = radius;
        circle.IsTrigger = true;
    }
}
