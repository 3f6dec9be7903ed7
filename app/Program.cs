namespace DQ.MZ.App;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("Lumaze: the desktop window arrives with the backend; the engine and simulation are in place.");
        return 0;
    }
}
