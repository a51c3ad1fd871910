using Trelvik.Hosting;

namespace Trelvik;

/// <summary>The desktop launcher: parses the command line and hands over to the window or the simulator.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "simulate") return SimulateCommand.Run(args[1..]);
        if (args.Contains(Audio.SoundCheck.Option)) return Audio.SoundCheck.Run(args);
        var (options, error) = LaunchOptions.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine($"Trelvik: {error}");
            Console.Error.WriteLine("Run 'Trelvik --help' for the options.");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        // The sounds are made while the window opens.
        Game.GameSounds.PrepareInBackground();
        return GameWindow.Run(options);
    }
}
