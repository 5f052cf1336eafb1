namespace Quelvar.Engine;

/// <summary>Malformed or mistyped JSON met by <see cref="JsonFields"/>; the message says where.</summary>
public sealed class JsonFieldsException : Exception
{
    public JsonFieldsException(string jsonPath, string message, Exception? inner = null)
        : base($"{jsonPath}: {message}", inner)
    {
        JsonPath = jsonPath;
        Detail = message;
    }

    /// <summary>Where the problem is, as "$.Field[2].Other" (or "line 3, position 7" for syntax errors).</summary>
    public string JsonPath { get; }
    /// <summary>The message without the location.</summary>
    public string Detail { get; }
}
