using Pelvrin.Tools.Tours;

namespace Pelvrin.Tools.Commands;

/// <summary>The sub-commands the executable knows; a first argument naming one runs it instead of the game.</summary>
public sealed class ToolCommands
{
    private ToolCommands(IReadOnlyList<ToolCommand> all) => All = all;

    /// <summary>Every command, by name.</summary>
    public IReadOnlyList<ToolCommand> All { get; }

    /// <summary>The tools' commands, with the window the screens tour runs in and the executable's own commands.</summary>
    public static ToolCommands Create(ITourWindow window, params ToolCommand[] more) => new(
    [
        new("levels", "check | lab | render ... [mapN/LL ...]: replay the hint strokes, measure every level (the lab), or draw levels and contact sheets", LevelsCommand.Run),
        new("screens", "[--out DIR]: walk through the game's screens in a window and save a PNG of each", args => ScreensCommand.Run(args, window)),
        new("icon", "--out DIR [--name NAME] [--sizes 64,128,...]: draw the program's icon as PNG files", IconCommand.Run),
        .. more,
        new("audio", "export DIR: write every sound clip as a WAV file", AudioCommand.Run),
        new("soak", "[--minutes N] [--passes N] [--seed N]: play the campaign headless with random input and failing services", SoakCommand.Run),
    ]);

    public ToolCommand? Find(string name) => All.FirstOrDefault(c => c.Name == name);

    /// <summary>Lines for the help text; empty when there are no commands.</summary>
    public string Describe() =>
        All.Count == 0 ? "" : "\nCommands:\n" + string.Concat(All.Select(c => $"  {c.Name,-17}  {c.Summary}\n"));
}
