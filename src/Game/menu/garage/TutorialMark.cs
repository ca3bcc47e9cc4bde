using Quarnel.Engine;

/// <summary>
/// Names a screen element that the upgrade tutorial highlights or looks at ("vehicles", "vehicleSelect",
/// "upgrades", "upgradeSpeed", "upgradePower", "play"); the tutorial finds the element by its step name.
/// </summary>
public sealed class TutorialMark : Behaviour
{
    public const string Vehicles = "vehicles";
    public const string VehicleSelect = "vehicleSelect";
    public const string Upgrades = "upgrades";
    public const string UpgradeSpeed = "upgradeSpeed";
    public const string UpgradePower = "upgradePower";
    public const string Play = "play";

    private static readonly List<TutorialMark> Marks = new();

    public string step = "";

    /// <summary>The marked element of a step that is shown now (active in the scene), if any.</summary>
    public static TutorialMark? Find(string step) => Marks.FirstOrDefault(m => m != null && m.step == step && m.GameObject.ActiveInHierarchy);

    /// <summary>Whether the element of a step exists in a loaded scene, shown or not.</summary>
    public static bool Exists(string step) => Marks.Any(m => m != null && m.step == step);

    public static void Mark(GameObject element, string step) => element.AddComponent<TutorialMark>().step = step;

    protected override void Awake() => Marks.Add(this);

    protected override void OnDestroy() => Marks.Remove(this);
}
