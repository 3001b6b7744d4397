namespace Pelvrin.Desktop.Commands;

/// <summary>The sub-commands the executable knows; a first argument naming one runs it instead of the game.</summary>
public static class CommandTable
{
    /// <summary>Every command, by name.</summary>
    public static readonly IReadOnlyList<DesktopCommand> All =
    [
        new("levels", "check | render [--out DIR] [mapN/LL ...]: replay the hint strokes, or draw levels and contact sheets", LevelsCommand.Run),
        new("screens", "[--out DIR]: walk through the game's screens in a window and save a PNG of each", ScreensCommand.Run),
        new("audio", "export DIR: write every sound clip as a WAV file", AudioCommand.Run),
        new("soak", "[--minutes N] [--passes N] [--seed N]: play the campaign headless with random input and failing services", SoakCommand.Run),
    ];

    public static DesktopCommand? Find(string name) => All.FirstOrDefault(c => c.Name == name);

    /// <summary>Lines for the help text; empty when there are no commands.</summary>
    public static string Describe() =>
        All.Count == 0 ? "" : "\nCommands:\n" + string.Concat(All.Select(c => $"  {c.Name,-17}  {c.Summary}\n"));
}
