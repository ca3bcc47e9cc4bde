/// <summary>A purchase step: spends with or without conversion and reports whether it succeeded.</summary>
public delegate bool ConverterAction(bool convert, string? transaction);
