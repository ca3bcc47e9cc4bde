namespace Quarnel.Engine.UI;

/// <summary>The shape of a tween over its time.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,

    /// <summary>Overshoots a little and settles: the pop of a panel appearing.</summary>
    OutBack,

    /// <summary>Pulls back a little first: a panel leaving.</summary>
    InBack,
}
