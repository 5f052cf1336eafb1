namespace CodeBase.Services.StaticData;

/// <summary>The static data cannot be used: a path that does not resolve, or a key authored twice.</summary>
public sealed class StaticDataException(string message, Exception? inner = null) : Exception(message, inner);
