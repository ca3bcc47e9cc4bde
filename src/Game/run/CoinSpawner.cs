using Quarnel.Engine;

/// <summary>
/// Places a run's coins: the total value is shared over the coin groups along a rising line (denser toward the
/// finish), each share rounded up to 50 and any value a group cannot take carried into the next group.
/// </summary>
public sealed class CoinSpawner : Behaviour
{
    public Template? bronzeCoinPrefab;
    public Template? silverCoinPrefab;
    public Template? goldCoinPrefab;
    public float slope = 1;
    public float intercept = 0.25f;

    public void Spawn(LevelManager manager, int value)
    {
        var groups = GameObject.GetComponentsInChildren<CoinGroup>(includeInactive: true);
        if (groups.Length == 0)
        {
            return;
        }
        var full = intercept + slope * 0.5f;
        var remaining = value;
        var carry = 0;
        for (var k = 0; k < groups.Length - 1; k++)
        {
            var ax = k == 0 ? 0 : X(manager, groups[k]);
            var bx = X(manager, groups[k + 1]);
            var raw = (int)(Area(ax, Y(ax, slope, intercept), bx, Y(bx, slope, intercept)) / full * value);
            var amount = Math.Min((int)Math.Ceiling((raw + carry) / 50.0) * 50, remaining);
            remaining -= amount;
            var leftover = SpawnGroup(manager, groups[k], amount);
            carry = leftover;
            remaining += leftover;
        }
        var last = SpawnGroup(manager, groups[^1], remaining);
        if (last >= 1)
        {
            Debug.LogWarning("Unable to spawn " + last + " coins!");
        }
    }

    public int SpawnGroup(LevelManager manager, CoinGroup group, int value) =>
        group.Spawn(manager, goldCoinPrefab, silverCoinPrefab, bronzeCoinPrefab, value);

    /// <summary>The group's place along the level: 0 at the start, 1 at the finish.</summary>
    public static float X(LevelManager manager, CoinGroup group) => manager.PositionInMeters(group.position) / manager.length;

    public static float Y(float x, float slope, float intercept) => x * slope + intercept;

    /// <summary>The trapezoid under the line from (ax, ay) to (bx, by).</summary>
    public static float Area(float ax, float ay, float bx, float by) => (bx - ax) * ay + (bx - ax) * (by - ay) * 0.5f;

    public static int Value(int value, float ax, float ay, float bx, float by, float full) => (int)(Area(ax, ay, bx, by) / full * value);
}
