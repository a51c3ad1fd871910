// Every battle lives in its own session, so the game's tests run side by side, a class at a time per thread. The
// tests that read the debug log, which the whole process shares, run alone after the others (the "log" collection).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]

namespace Trelvik.Game.Tests
{
    /// <summary>Tests that read or clear the process's debug log: run one at a time, after the parallel ones.</summary>
    [CollectionDefinition("log", DisableParallelization = true)]
    public sealed class LogCollection
    {
        public const string Name = "log";
    }
}
