using System.Text.Json;

namespace Quibra.Services;

/// <summary>
/// Maps service documents to records by exact member names: case-sensitive, fields included, unknown members
/// ignored, numbers only where the record has numbers (a quoted number is a mismatch, not a number).
/// </summary>
public static class ServiceJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        MaxDepth = 16,
    };

    /// <summary>The record the text describes. Throws <see cref="JsonException"/> when it does not describe one.</summary>
    public static T Read<T>(string text) where T : class =>
        JsonSerializer.Deserialize<T>(text, Options) ?? throw new JsonException($"The document is null, not a {typeof(T).Name}.");
}
