namespace Quarnel.TestKit;

/// <summary>A wait of the test kit ran out: what was awaited, the bound, and the tail of the log.</summary>
public sealed class WaitTimeoutException(string message) : Exception(message);
