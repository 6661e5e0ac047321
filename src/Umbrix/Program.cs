using Umbrix;
using Umbrix.Engine;

var options = CommandLine.Parse(args, out string? error);
if (error != null)
{
    Console.Error.WriteLine($"Umbrix: {error}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
return Boot.Run(options);
