using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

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
        (ServiceJsonContext.Default.GetTypeInfo(typeof(T)) is JsonTypeInfo<T> known
            ? JsonSerializer.Deserialize(text, known)
            : JsonSerializer.Deserialize<T>(text, Options))
        ?? throw new JsonException($"The document is null, not a {typeof(T).Name}.");
}

/// <summary>
/// The readers of the start-up chain's documents made at build time, with the same rules as <see cref="ServiceJson"/>'s
/// options: the reflection reader's first use cost the first frames 70–160 ms.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, PropertyNameCaseInsensitive = false, MaxDepth = 16)]
[JsonSerializable(typeof(NetworkInfo))]
[JsonSerializable(typeof(FileData))]
internal sealed partial class ServiceJsonContext : JsonSerializerContext;
