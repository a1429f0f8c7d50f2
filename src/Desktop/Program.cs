using Desktop.Hosting;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Each line in one write: a kill never cuts an attempt line in two.
        using var output = new WholeLineWriter(Console.OpenStandardOutput());
        Console.SetOut(output);
        return DesktopApp.Run(args, output, Console.Error);
    }
}
