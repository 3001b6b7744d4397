using System.Globalization;
using System.Text.Json;
using Pelvrin.Platform.Diagnostics;

namespace Pelvrin.Platform.Store;

/// <summary>One product of the store's own catalogue: the title and price the store shows.</summary>
public sealed record StoreListing(string Id, string Title, decimal Price, string Currency = "USD")
{
    public string PriceText => Currency == "USD" ? "$" + Price.ToString("0.00", CultureInfo.InvariantCulture) : Price.ToString("0.00", CultureInfo.InvariantCulture) + " " + Currency;

    /// <summary>
    /// Reads a listing file: <c>[{"id":"…","title":"…","price":1.99}]</c>. A missing file lists nothing; a broken file, or an entry
    /// without an id or with a negative price, is logged with the file and the field and left out.
    /// </summary>
    public static List<StoreListing> Load(string path, Log log)
    {
        var list = new List<StoreListing>();
        if (!File.Exists(path))
        {
            // A store without a listing sells nothing; its start then fails with no products.
            log.Info($"Store listings {path}: no such file; the store lists no products.");
            return list;
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Error($"Store listings {path} could not be read: {e.Message}");
            return list;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                log.Error($"Store listings {path}: the file must hold an array.");
                return list;
            }
            int i = 0;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                string where = $"Store listings {path}, entry {i++}";
                if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.String || id.GetString() is not { Length: > 0 } idText)
                {
                    log.Error($"{where}: field 'id' must be a non-empty text.");
                    continue;
                }
                if (!e.TryGetProperty("price", out var price) || price.ValueKind != JsonValueKind.Number || !price.TryGetDecimal(out var value) || value < 0)
                {
                    log.Error($"{where}: field 'price' must be a number of 0 or more.");
                    continue;
                }
                string title = e.TryGetProperty("title", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : idText;
                string currency = e.TryGetProperty("currency", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString()! : "USD";
                list.Add(new StoreListing(idText, title, value, currency));
            }
        }
        return list;
    }
}
