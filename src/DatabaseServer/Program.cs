namespace CardTable.DatabaseServer;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Database server: being built.");
        return 0;
    }
}
