using Pelvrin.Desktop;
using Pelvrin.Desktop.Commands;

if (args.Length > 0 && CommandTable.Find(args[0]) is { } command)
    return command.Run(args[1..]);

var options = DesktopOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine("Run with --help to see the options.");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(DesktopOptions.Usage + CommandTable.Describe());
    return 0;
}

using var services = DesktopServices.Create(options);
return new RaylibHost(options, services).Run();
