using System.Numerics;
using Quarnel.Engine;

/// <summary>A roadside board that tells the distance left to the finish, rounded up to <see cref="precision"/>.</summary>
public sealed class BillboardScript : Behaviour
{
    private const float TextHeight = 0.55f; // units, on the board's face
    private static readonly Vector2 TextCentre = new(0, 2.38f);
    private static readonly Color Paint = new(0.2f, 0.16f, 0.12f);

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
        var lettering = new MeshBuilder();
        SegmentText.Add(lettering, distanceText, TextCentre, TextHeight, -0.02f, Paint);
        RunArt.Child(GameObject, "Distance", lettering.ToMesh("billboard distance"), Vector3.Zero);
    }

    /// <summary>The board's text for a distance in meters.</summary>
    public static string Text(float meters, int precision) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0}m", MathF.Ceiling(meters / precision) * precision);
}
