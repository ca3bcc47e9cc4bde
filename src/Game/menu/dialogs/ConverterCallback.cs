/// <summary>Told whether the player agreed to convert gems into the missing coins (and the store transaction, if any).</summary>
public delegate void ConverterCallback(bool convert, string? transaction);
