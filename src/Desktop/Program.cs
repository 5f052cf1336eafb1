namespace Quelvar.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Quelvar: the desktop host is being built.");
        return 0;
    }
}
