using Pelvrin.Platform;
using Pelvrin.Tools.Soak;

namespace Pelvrin.Tests.Tools.Soak;

/// <summary>
/// The short soak of CI: three passes over the first levels of map1 (a few minutes of game time) with random carving,
/// random presses and failing services; and the soak's own checks, each shown to catch the fault it is there for.
/// The long one is <c>dotnet run -c Release --project src/desktop -- soak --minutes 120</c>.
/// </summary>
[Collection("game")]
public class SoakTests
{
    private static readonly (int, int)[] FirstLevels = Enumerable.Range(1, 8).Select(l => (1, l)).ToArray();

    [Theory]
    [InlineData(20260301)]
    [InlineData(7)]
    public void A_short_soak_plays_three_passes_with_nothing_wrong(int seed)
    {
        var report = SoakRun.Run(new SoakOptions { Seed = seed, GameMinutes = 30, Passes = 3, Levels = FirstLevels });

        Assert.True(report.Passed, report.ToString());
        Assert.Equal(3, report.PassesCompleted);
        Assert.Equal(3 * FirstLevels.Length, report.LevelsWon);
        Assert.Equal(3, report.PassMemory.Count);
        // The run did meet the failures it is meant to survive, and the monkey did press things.
        Assert.True(report.Outcomes.GetValueOrDefault("ad load failed") > 0, report.ToString());
        Assert.True(report.Presses.Where(p => p.Key is not ("Next" or "LevelButton")).Sum(p => p.Value) > 10, report.ToString());
    }

    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        var options = new SoakOptions { Seed = 99, GameMinutes = 30, Passes = 1, Levels = FirstLevels[..4] };
        var first = SoakRun.Run(options);
        var second = SoakRun.Run(options);

        Assert.Equal(first.Frames, second.Frames);
        Assert.Equal(first.Presses, second.Presses);
        Assert.Equal(first.Outcomes, second.Outcomes);
    }

    public static TheoryData<string, Action<Engine>, int, string> Faults()
    {
        var held = new List<byte[]>();
        int wins = 0;
        return new()
        {
            { "an error line it did not cause", e => e.Log.Error("Something broke"), 1, "unexpected error: Something broke" },
            { "a negative hint balance", _ => Prefs.SetInt(Keys.Hint, -1), 1, "the hint balance is -1" },
            { "progress that goes down", _ => Prefs.SetInt(Topics.Ids[1], ++wins == 1 ? 5 : 3), 1, "map2 progress went down from 5 to 3" },
            // 40 MB kept per level: the second pass ends far above the first.
            { "memory that grows", _ => { var block = new byte[40 << 20]; Array.Fill(block, (byte)1); held.Add(block); }, 2, "managed memory after pass 2" },
        };
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_soak_reports(string fault, Action<Engine> plant, int passes, string problem)
    {
        var report = SoakRun.Run(new SoakOptions { Seed = 5, GameMinutes = 30, Passes = passes, Levels = FirstLevels[..2], AfterLevel = plant });

        Assert.False(report.Passed, fault);
        Assert.Contains(report.Problems, p => p.StartsWith(problem, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Level map4/12: /nowhere/content/levels/map4/12.json: file is missing", "level file not there yet")]
    [InlineData("Level map4/12: /nowhere/content/levels/map4/12.json: file is missing (and more)", null)]
    [InlineData("Level map4/12: /nowhere/content/levels/map4/12.json: line 3: expected a number", null)]
    [InlineData("Store: Initialize called twice; ignored.", null)]
    [InlineData("Button 'Buy' handler failed: System.NullReferenceException", null)]
    public void Only_the_exact_texts_of_injected_failures_are_expected(string line, string? kind)
    {
        Assert.Equal(kind, SoakErrors.Classify(line));
    }

    [Fact]
    public void A_missing_level_that_is_there_is_unexpected()
    {
        string present = LevelFile.PathFor(GamePaths.Levels, 1, 1);
        Assert.True(File.Exists(present));
        Assert.Null(SoakErrors.Classify($"Level map1/01: {present}: file is missing"));
    }

    [Theory]
    [InlineData("ProcessPurchase: PASS. Product: 'woodenfork'", "purchase delivered")]
    [InlineData("OnPurchaseFailed: FAIL. Product: 'superfork', PurchaseFailureReason: PaymentDeclined", "purchase PaymentDeclined")]
    [InlineData("HandleInterstitialFailedToLoad event received with message: No fill", "ad load failed")]
    [InlineData("OnInitialized: PASS", null)]
    public void Service_outcomes_are_tallied_from_their_lines(string line, string? outcome)
    {
        Assert.Equal(outcome, SoakErrors.Outcome(line));
    }
}
