/*
 * Carries one impression from the mediation to analytics: Mediation.GetImpression fills the
 * format, sequence and timing fields, LogImpression sets the level, and Parameters turns the
 * record into the event's pairs.
 */
namespace Quarnel.Monetization;

/// <summary>One shown ad as reported to analytics.</summary>
public class Impression
{
    public string? placement;
    /// <summary>
    /// LogImpression overwrites this just before sending, with 0 when there is no metadata
    /// provider.
    /// </summary>
    public int level;
    public string? mediation;
    public string? impressionId;
    public string? unitId;
    public string? unitFormat;
    public string? sourceName;
    public string? sourceInstance;
    public decimal revenue;
    public string? currency;
    public string? precision;
    /// <summary>
    /// GetImpression leaves this and the fullscreen time null for a format that IsFullscreen
    /// rejects.
    /// </summary>
    public int? sequenceFullscreen;
    public int? sequenceFormat;
    public float? timeSinceLastImpressionFullscreen;
    public float? timeSinceLastImpressionFormat;

    /// <summary>The event parameters: every field, named with its first letter upper-cased.</summary>
    public IEnumerable<KeyValuePair<string, object?>> Parameters()
    {
        // The iterator is lazy: a field is read when the caller's loop reaches it, and an unset
        // one is still yielded, as null.
        yield return new("Placement", placement);
        yield return new("Level", level);
        yield return new("Mediation", mediation);
        yield return new("ImpressionId", impressionId);
        yield return new("UnitId", unitId);
        yield return new("UnitFormat", unitFormat);
        yield return new("SourceName", sourceName);
        yield return new("SourceInstance", sourceInstance);
        yield return new("Revenue", revenue);
        yield return new("Currency", currency);
        yield return new("Precision", precision);
        yield return new("SequenceFullscreen", sequenceFullscreen);
        yield return new("SequenceFormat", sequenceFormat);
        yield return new("TimeSinceLastImpressionFullscreen", timeSinceLastImpressionFullscreen);
        yield return new("TimeSinceLastImpressionFormat", timeSinceLastImpressionFormat);
    }
}
