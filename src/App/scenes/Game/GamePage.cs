namespace CardTable;

/// <summary>The card table screen. Only the members the game model calls are here so far.</summary>
public partial class GamePage : Behaviour
{
    public static GamePage? curInstance;

    /// <summary>Redraws the seat names.</summary>
    public void UpdatePlayerNamesDisplay()
    {
    }
}
