namespace Trelvik;

/// <summary>The desktop launcher: parses the command line and hands over to the window or the simulator.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "simulate") return SimulateCommand.Run(args[1..]);
        if (args.Contains(Audio.SoundCheck.Option)) return Audio.SoundCheck.Run(args);
        Console.Error.WriteLine("Trelvik: the window is not built yet.");
        return args.Length == 0 ? 0 : 2;
    }
}
