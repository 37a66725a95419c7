namespace Quvarel.Level;

/// <summary>A .seq or .seb line the reader cannot take; the read stops there.</summary>
internal sealed class SequenceFormatException(string message) : Exception(message);
