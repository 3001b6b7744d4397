using Pelvrin.Desktop;
using Pelvrin.Desktop.Commands;
using Pelvrin.Tools.Commands;

// The tools are made only when asked for (a command or the help): a game start has no use for them.
ToolCommands Commands() => ToolCommands.Create(new WindowTours(), LayoutCommand.Command, EditCommand.Command);
if (args.Length > 0 && !args[0].StartsWith('-') && Commands().Find(args[0]) is { } command)
    return command.Run(args[1..]);

var options = DesktopOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine("Run with --help to see the options.");
    return 2;
}
if (options.Version)
{
    Console.WriteLine("Pelvrin " + DesktopOptions.ProgramVersion);
    return 0;
}
if (options.Help)
{
    Console.WriteLine(DesktopOptions.Usage + Commands().Describe());
    return 0;
}

using var services = DesktopServices.Create(options);
return new RaylibHost(options, services).Run();
