using Quarnel.Engine;

/// <summary>A roadside board that tells the distance left to the finish, rounded up to <see cref="precision"/>.</summary>
public sealed class BillboardScript : Behaviour
{
    public int precision = 100;
    public float distanceMeters;
    public string distanceText = "";

    protected override void Start()
    {
        var manager = LevelManager.Current;
        if (manager is null)
        {
            Debug.Log(GameObject.Name + ": Level Manager is missing!");
        }
        distanceText = Text(distanceMeters, precision);
    }

    /// <summary>The board's text for a distance in meters.</summary>
    public static string Text(float meters, int precision) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0}m", MathF.Ceiling(meters / precision) * precision);
}
