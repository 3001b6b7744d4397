/*
 * Damages real level files at random and checks how the game takes it. Mutate makes one kind of
 * damage per call; the first test only parses the results, the second also plays those that parse.
 * Both use a fixed seed, so a failing mutant comes back on the next run.
 */
using System.Text.RegularExpressions;
using System.Text;
using Pelvrin.Tools.Levels;

namespace Pelvrin.Tests.Game.LevelContent;

/// <summary>Mutated level files give a clear error line or a playable level, never a crash.</summary>
[Collection("game")]
public class LevelFileFuzzTests
{
    /// <summary>
    /// Raw JSON tokens, pasted in without quotes: huge values, wrong types, a number too large for
    /// a 32-bit integer, and NaN, which JSON does not allow.
    /// </summary>
    private static readonly string[] Bad = { "1e30", "-1e30", "NaN", "\"x\"", "null", "true", "[]", "{}", "-1", "0", "99999999999" };

    /// <summary>
    /// The result can equal the input, for instance when a bracket is replaced by itself, so a
    /// mutant that parses is not necessarily a changed one.
    /// </summary>
    private static string Mutate(string json, Random rng)
    {
        switch (rng.Next(5))
        {
            case 0: // truncated
                // The cut lies between 0 and length - 1: at least one character goes, and the text
                // may end up empty.
                return json[..rng.Next(json.Length)];
            case 1: // a number replaced by something of another kind or out of range
            {
                // Digits inside strings match too, so the 2 of "map2" can be hit as well as a real
                // number.
                var numbers = Regex.Matches(json, @"-?\d+(\.\d+)?");
                if (numbers.Count == 0) return json;
                var m = numbers[rng.Next(numbers.Count)];
                return json[..m.Index] + Bad[rng.Next(Bad.Length)] + json[(m.Index + m.Length)..];
            }
            case 2: // a name dropped or misspelt
            {
                // Matches keys and plain string values alike; "kind" becomes "kindX".
                var names = Regex.Matches(json, "\"([A-Za-z0-9]+)\"");
                if (names.Count == 0) return json;
                var m = names[rng.Next(names.Count)];
                return json[..m.Index] + "\"" + m.Groups[1].Value + "X\"" + json[(m.Index + m.Length)..];
            }
            case 3: // a bracket turned into another
            {
                var brackets = Regex.Matches(json, @"[\[\]{}]");
                // Needs at least one bracket in the text, which a level file has, being a JSON
                // object.
                var m = brackets[rng.Next(brackets.Count)];
                return json[..m.Index] + "[]{}"[rng.Next(4)] + json[(m.Index + 1)..];
            }
            default: // bytes flipped
            {
                var b = Encoding.UTF8.GetBytes(json);
                for (int i = 0; i < 3; i++) b[rng.Next(b.Length)] = (byte)rng.Next(256);
                // Invalid UTF-8 decodes to replacement characters instead of throwing, so the
                // damage reaches the parser.
                return Encoding.UTF8.GetString(b);
            }
        }
    }

    [Fact]
    public void Mutated_files_parse_or_fail_with_an_error_naming_the_file()
    {
        var source = File.ReadAllText(LevelFile.PathFor(GamePaths.Levels, 2, 14));
        var rng = new Random(20261223);
        int parsed = 0;
        for (int i = 0; i < 2000; i++)
        {
            var text = Mutate(source, rng);
            try
            {
                LevelFile.Parse(text, "map2/14.json");
                parsed++;
            }
            catch (LevelFileException e)
            {
                // Only LevelFileException is caught; another exception type escapes and fails the
                // test.
                Assert.StartsWith("map2/14.json: ", e.Message);
            }
        }
        // Both outcomes must occur, or the mutations would be too harsh or too mild to test
        // anything.
        Assert.InRange(parsed, 1, 1999);
    }

    [Fact]
    public void Mutated_files_that_parse_still_leave_a_running_game()
    {
        var source = File.ReadAllText(LevelFile.PathFor(GamePaths.Levels, 1, 16));
        var rng = new Random(7);
        int played = 0;
        // Starting a game is slow compared with parsing, so 25 played mutants are enough; 400
        // tries bound the search.
        for (int i = 0; i < 400 && played < 25; i++)
        {
            var text = Mutate(source, rng);
            try { LevelFile.Parse(text, "x"); }
            catch (LevelFileException) { continue; }
            // A directory of its own keeps one mutant's file away from the next run.
            var dir = FixtureLevels.NewContentDir();
            var path = LevelFile.PathFor(Path.Combine(dir, "levels"), 1, 16);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
            using var run = LevelRun.Start(1, 16, dir);
            run.Host.Advance(1f);
            Assert.True(run.Host.Engine.ActiveScene!.IsLoaded);
            played++;
        }
        Assert.True(played >= 10, $"only {played} mutants parsed");
    }
}
