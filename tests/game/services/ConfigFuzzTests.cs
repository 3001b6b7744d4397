using Quibra.Bridge;
using Quibra.Services;

namespace Pelvrin.Tests.Game.Services;

/// <summary>Mutated configuration documents: none may throw past the chain's last step or stop the game.</summary>
[Collection("game")]
public class ConfigFuzzTests
{
    private static readonly string[] Values =
    {
        "0", "-1", "1", "2", "2147483647", "2147483648", "-2147483649", "1e400", "1.5", "\"60\"", "\"\"", "null", "true",
        "[]", "{}", "[null]", "[{}]", "[{\"code\":null}]", "\"global\"", "[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]",
        "\"\\ud800\"", "\"IRON-IRON--ADMOB-\"",
    };

    [Fact]
    public void Ten_thousand_mutated_documents_neither_throw_nor_stop_the_game()
    {
        string seed = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "services", "config.json"));
        using var game = ServiceFixture.Start(new ServiceClients());
        var root = game.Root;
        var random = new Random(20240611);
        int applied = 0, refused = 0;
        for (int i = 0; i < 10_000; i++)
        {
            string doc = Mutate(seed, random, 1 + random.Next(4));
            bool ok = root.ApplyDocument(doc);
            if (ok) applied++; else refused++;
            if (i % 500 == 0) game.Host.Step();
        }
        game.Host.Step(5);
        // Both outcomes occur, so the mutations reach past the parser into SetUpAds.
        Assert.InRange(applied, 100, 9_900);
        Assert.InRange(refused, 100, 9_900);
        // No receiver threw (SetUpAds logs such a fault as "SetUpAds: … failed: …"), and no frame step failed.
        Assert.DoesNotContain(game.Log.Errors, e => e.StartsWith("SetUpAds: Set", StringComparison.Ordinal) || e.Contains(".Update on", StringComparison.Ordinal));
        // The facade still works after all of it.
        Assert.False(BridgeController.instance!.ShowIntersitialAd(true, null));
    }

    private static string Mutate(string text, Random random, int times)
    {
        for (int t = 0; t < times; t++)
        {
            int at = random.Next(text.Length);
            switch (random.Next(6))
            {
                case 0: text = text.Remove(at, 1); break;
                case 1: text = text.Insert(at, ((char)random.Next(32, 127)).ToString()); break;
                case 2: text = text[..at] + text[Math.Min(text.Length, at + random.Next(1, 40))..]; break;
                case 3:
                    int len = Math.Min(text.Length - at, random.Next(1, 60));
                    text = text.Insert(random.Next(text.Length), text.Substring(at, len));
                    break;
                default:
                    // Replace the value after a member name: wrong types, extremes, nesting.
                    int colon = text.IndexOf(':', at);
                    if (colon < 0) break;
                    int end = text.IndexOfAny(new[] { ',', '}' }, colon + 1);
                    if (end < 0) break;
                    text = text[..(colon + 1)] + Values[random.Next(Values.Length)] + text[end..];
                    break;
            }
        }
        return text;
    }
}
