/*
 * Feeds one JSON text to the reflection-based deserializer and to ServiceJson.Read, and asserts
 * that both end the same way. The row's kind picks the record type, Same runs the two reads, and
 * Outcome reduces each to a string: the record written back as JSON, or the word "refused".
 * Comparing strings spares the record types any equality of their own.
 */
using System.Text.Json;
using Quibra.Services;

namespace Pelvrin.Tests.Game.Services;

/// <summary>
/// The start-up chain's documents are read by readers made at build time; they must read every document as the
/// reflection reader with the same rules does: the same record, or a refusal where it refuses.
/// </summary>
public class ServiceJsonTests
{
    /// <summary>
    /// Used for reading and for writing the result back; IncludeFields also puts public fields into
    /// the compared text, so a difference in one of them shows.
    /// </summary>
    private static readonly JsonSerializerOptions Reflection = new() { IncludeFields = true, PropertyNameCaseInsensitive = false, MaxDepth = 16 };

    /// <summary>
    /// Only a JsonException counts as a refusal; any other exception escapes and fails the test.
    /// </summary>
    private static string Outcome<T>(Func<T> read) where T : class
    {
        try { return JsonSerializer.Serialize(read(), Reflection); }
        catch (JsonException) { return "refused"; }
    }

    [Theory]
    [InlineData("geo", "{\"countryCode\":\"VN\",\"lat\":10.5,\"lon\":-3,\"as\":\"AS1\",\"extra\":{\"a\":[1,2]}}")]
    [InlineData("geo", "{\"countrycode\":\"VN\"}")]
    [InlineData("geo", "{\"countryCode\":7}")]
    [InlineData("geo", "{\"lat\":\"10\"}")]
    [InlineData("geo", "null")]
    [InlineData("geo", "[]")]
    [InlineData("geo", "{\"countryCode\":\"VN\"")]
    [InlineData("config", "{\"timeIntersitialNext\":30,\"Purchase2\":2,\"videoUrl\":\"v\",\"countries\":[{\"code\":\"global\",\"inter\":\"IRON\"},null]}")]
    [InlineData("config", "{\"timeIntersitialNext\":\"30\"}")]
    [InlineData("config", "{\"timeIntersitialNext\":1.5}")]
    [InlineData("config", "{\"timeIntersitialNext\":2147483648}")]
    [InlineData("config", "{\"TimeIntersitialNext\":30,\"unknown\":true}")]
    [InlineData("config", "{\"countries\":{}}")]
    [InlineData("config", "{\"countries\":[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]}")]
    [InlineData("config", "{\"iconUrl\":\"\\ud800\"}")]
    public void Documents_read_as_the_reflection_reader_reads_them(string kind, string text)
    {
        if (kind == "geo") Same<NetworkInfo>(text);
        else Same<FileData>(text);
    }

    /// <summary>
    /// The text null deserializes to a null reference, which is turned into a JsonException here,
    /// so ServiceJson.Read has to throw on it too.
    /// </summary>
    private static void Same<T>(string text) where T : class =>
        Assert.Equal(Outcome(() => JsonSerializer.Deserialize<T>(text, Reflection) ?? throw new JsonException()),
            Outcome(() => ServiceJson.Read<T>(text)));
}
