namespace CardTable;

/// <summary>Carries the computer player's aim for a round.</summary>
public class VexaStrategy
{
    public enum PlayerMove { EARN_POINTS = 0, EARN_HANDS = 1, LOOSE_HANDS = 2, LOOSE_POINTS = 3 }
}

/// <summary>Holds no fields.</summary>
public class VexaCons
{
}
