/*
 * Runs the benchmark named by the first command-line word, hands it the remaining words and
 * returns its result as the process exit code.
 */
namespace Trelvik.Bench;

/// <summary>Benchmarks of the engine and the game. Each mode prints one line per measured case.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "";
        // Slicing an empty array from 1 would throw, so no arguments pass through as they are;
        // "contacts 1000 5000" leaves "1000" and "5000".
        var rest = args.Length > 0 ? args[1..] : args;
        switch (mode)
        {
            case "art":
                return ArtBench.Run(rest);
            case "battle":
                // Run returns nothing and takes no options, so further words are ignored and the
                // exit code is fixed at 0.
                BattleBench.Run(Console.Out);
                return 0;
            case "game":
                return GameBench.Run(rest);
            case "replay":
                return ReplayBench.Run(rest);
            case "history":
                return HistoryBench.Run(rest);
            case "contacts":
                return ContactsBench.Run(rest);
            case "net-catchup":
                return NetCatchUpBench.Run(rest);
            default:
                Console.Error.WriteLine("usage: Trelvik.Bench <mode>   modes: art [folder], battle, game [seed=S] [max=SECONDS], contacts [sizes...], replay [seed=S] [minutes=M], history [mb=M], net-catchup [seed=S] [minutes=M]");
                // The same code the modes return for an unknown argument; 1 is left for a run that
                // failed.
                return 2;
        }
    }
}
