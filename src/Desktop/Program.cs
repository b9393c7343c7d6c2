using Nightlens.Desktop.Hosting;

namespace Nightlens.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        TerminalWriter.Install();
        var root = CommandLine.Build(Start);
        var parse = root.Parse(args);
        int code = parse.Invoke();
        // System.CommandLine answers parse errors with 1; ours mean "bad command line".
        return parse.Errors.Count > 0 ? ExitCodes.BadCommandLine : code;
    }

    private static int Start(DesktopOptions options)
    {
        try
        {
            var content = ContentLocator.Find(Environment.GetEnvironmentVariable(ContentLocator.Variable), AppContext.BaseDirectory);
            return new DesktopGame(options, content).Run();
        }
        catch (StartupException ex)
        {
            Console.Error.WriteLine("error: " + ex.Message);
            return ex.ExitCode;
        }
    }
}
