using System.Text.Json;
using Quarnel.Engine;

/// <summary>A vehicle as stored in content/vehicles/ID.json: prices, upgrade slots, tuning, body geometry and colours.</summary>
public sealed class VehicleData
{
    public string identifier = "";
    /// <summary>"car" (four-wheel look), "bike" (two wheels, the rider on top) or "hovercraft" (air cushions and a propeller).</summary>
    public string kind = "car";
    public int price;
    public int priceGems;
    public int earlyAccessPrice;
    public int[] upgradeParts = [0, 1, 2, 3];
    public string engine = "jeep";
    public VehicleTuning tuning = new();
    /// <summary>The hovercraft's numbers (kind "hovercraft").</summary>
    public HovercraftTuning hover = new();
    public VehicleBody body = new();
    public Dictionary<string, string> colors = new();

    public string Color(string key, string fallback) => colors.TryGetValue(key, out var c) ? c : fallback;

    public static VehicleData? Parse(string json, out string? error)
    {
        try
        {
            var data = JsonSerializer.Deserialize<VehicleData>(json, Resources.JsonOptions);
            error = data is null ? "empty vehicle file"
                : string.IsNullOrWhiteSpace(data.identifier) ? "the vehicle has no identifier"
                : data.body.chassis.Count < 3 ? "the chassis needs at least three points"
                : data.upgradeParts.Length != 4 ? "a vehicle has four upgrade slots"
                : data.kind == "hovercraft" && data.body.cushions.Count == 0 ? "a hovercraft needs at least one cushion"
                : data.kind != "hovercraft" && !(data.body.frontWheel.radius > 0 && data.body.rearWheel.radius > 0) ? "wheel radii must be positive"
                : null;
            return error is null ? data : null;
        }
        catch (JsonException e)
        {
            error = "not a vehicle file: " + e.Message;
            return null;
        }
    }
}
