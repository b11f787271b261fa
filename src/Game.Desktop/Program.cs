namespace Game.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Kestrin: the desktop host is not wired yet.");
        return 0;
    }
}
