using Trelvik.Hosting;

namespace Trelvik;

/// <summary>The desktop launcher: hands the command line to <see cref="CommandLine.GameCommandLine"/>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            return CommandLine.GameCommandLine.Run(args);
        }
        catch (Exception e) when (BrokenInstall.Describe(e) is { } line)
        {
            // A part of the game that cannot be loaded is the installation's fault: say which, not where it was needed.
            Console.Error.WriteLine(line);
            return 1;
        }
    }
}
