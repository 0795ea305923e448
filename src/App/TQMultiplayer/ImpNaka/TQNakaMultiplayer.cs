namespace CardTable;

/// <summary>The game-server transport (game mode 4): nothing selects it and nothing connects it.</summary>
public static class TQNakaMultiplayer
{
    public const string category = "TQNP";

    public const int Header = 1001;

    public static bool gameIsInProgress;
    public static bool havePendingGameInvite;
    public static bool isPlayStoreActive;

    public static void InitLogin() { }
}

/// <summary>The game-server transport's game; empty in this edition.</summary>
public class TQNakaGame
{
}
