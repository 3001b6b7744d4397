// Writes an increasing counter to a stored-settings file as fast as it can and acknowledges each write on stdout.
// The crash test kills it at random moments and checks that the file always holds an acknowledged value.
using Pelvrin.Platform.Diagnostics;
using Pelvrin.Platform.Storage;

if (args.Length < 2 || !int.TryParse(args[1], out int value))
{
    Console.Error.WriteLine("usage: Pelvrin.StoreWriter <store path> <first value> [count]");
    return 2;
}
long count = args.Length > 2 && long.TryParse(args[2], out long c) ? c : long.MaxValue;

var log = new Log();
log.AddSink(new ConsoleLogSink());
var store = FileSettings.Open(args[0], log);
var output = Console.Out;
var started = System.Diagnostics.Stopwatch.StartNew();
for (long i = 0; i < count; i++, value++)
{
    store.SetInt("counter", value);
    output.WriteLine($"ack {value}");
    output.Flush();
}
Console.Error.WriteLine($"{count} writes in {started.Elapsed.TotalSeconds:F2} s: {count / started.Elapsed.TotalSeconds:F0} writes/s");
return 0;
