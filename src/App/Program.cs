namespace CardTable;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("CardTable: start-up is being built.");
        return 0;
    }
}
