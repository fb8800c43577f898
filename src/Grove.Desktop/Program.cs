namespace Grove.Desktop;

internal static class Program
{
    private static int Main(string[] args) => CommandLine.Invoke(args, Launcher.Run);
}
