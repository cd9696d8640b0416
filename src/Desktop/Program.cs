namespace Fletch.Desktop;

/// <summary>Entry point of the `fletch` executable.</summary>
public static class Program
{
    public static int Main(string[] args) => new Cli.FletchCommandLine(Console.Out, Console.Error).Run(args);
}
