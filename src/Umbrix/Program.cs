/*
 * Exits with 2 on a bad command line, even beside --help; otherwise help, version and icon writing
 * come before Boot.Run, whose result ends the program.
 */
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
if (options.Version)
{
    Console.WriteLine($"Umbrix {Application.version}");
    return 0;
}
if (options.WriteIcon != null)
    return GameIcon.Write(options.WriteIcon);
return Boot.Run(options);
