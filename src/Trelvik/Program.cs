namespace Trelvik;

/// <summary>The desktop launcher: hands the command line to <see cref="CommandLine.GameCommandLine"/>.</summary>
public static class Program
{
    public static int Main(string[] args) => CommandLine.GameCommandLine.Run(args);
}
