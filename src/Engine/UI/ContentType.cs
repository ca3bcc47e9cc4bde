namespace Quarnel.Engine.UI;

/// <summary>Which characters an input field accepts before its own validator is asked.</summary>
public enum ContentType
{
    Standard,
    IntegerNumber,
    Alphanumeric,

    /// <summary>Letters, digits, spaces, '-', '_' and '.': player names.</summary>
    Name,

    /// <summary>Anything, shown as dots.</summary>
    Password,
}
