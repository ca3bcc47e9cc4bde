using System.Numerics;
using Quarnel.Engine;

/// <summary>An empty anchor for one coin.</summary>
public sealed class CoinPlaceholder : Behaviour
{
    /// <summary>Creates one coin of <paramref name="value"/> here; without a template the coin is built by <see cref="Collectables"/>.</summary>
    public CoinScript Spawn(LevelManager manager, Template? coinTemplate, int value)
    {
        var template = coinTemplate ?? Collectables.CoinTemplate(value);
        var coin = template.Instantiate(Transform);
        coin.Transform.LocalPosition = Vector3.Zero;
        coin.Name = template.Name + " " + value;
        var script = coin.GetComponent<CoinScript>() ?? coin.AddComponent<CoinScript>();
        script.levelManager = manager;
        script.value = value;
        return script;
    }
}
