using Quarnel.Engine;

/// <summary>A row of coin placeholders that the coin spawner fills with coins of 500, 100 and 50.</summary>
public sealed class CoinGroup : Behaviour
{
    public const int Gold = 500;
    public const int Silver = 100;
    public const int Bronze = 50;

    /// <summary>World x midway between the leftmost and rightmost direct child (0 without children).</summary>
    public float position
    {
        get
        {
            var t = Transform;
            if (t.ChildCount == 0)
            {
                return 0;
            }
            var min = float.MaxValue;
            var max = float.MinValue;
            foreach (var child in t.Children)
            {
                var x = child.Position.X;
                min = MathF.Min(min, x);
                max = MathF.Max(max, x);
            }
            return (min + max) / 2;
        }
    }

    /// <summary>Fills the placeholders from the last to the first and returns the value it could not place.</summary>
    public int Spawn(LevelManager manager, Template? gold, Template? silver, Template? bronze, int value)
    {
        var placeholders = GameObject.GetComponentsInChildren<CoinPlaceholder>(includeInactive: true);
        for (var i = placeholders.Length - 1; i >= 0 && value >= Bronze; i--)
        {
            var avg = value / (i + 1);
            var (template, coin) = value >= Gold && avg > Silver ? (gold, Gold)
                : value >= Silver && avg > Bronze ? (silver, Silver)
                : (bronze, Bronze);
            placeholders[i].Spawn(manager, template, coin);
            value -= coin;
        }
        return value;
    }
}
