namespace Game.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options is null)
        {
            // The desktop host prints its usage on standard error.
#pragma warning disable RS0030
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.Usage);
#pragma warning restore RS0030
            return 2;
        }

        return new DesktopHost(options).Run();
    }
}
