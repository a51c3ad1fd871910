namespace Trelvik;

internal static class LadderCommand
{
    public static int Run(SimulateSettings settings) => 0;
}
