namespace CardTable;

/// <summary>One card-passing step. Declared data: no card passing is played.</summary>
public class VexaCardPass
{
    public enum CardPassing { NONE = 0, LEFT = 1, RIGHT = 2, ACROSS = 3, DECK = 4 }

    public enum CardPassedBy { NONE = 0, ALL = 1, MASTER = 2 }

    public CardPassing passWhere;
    public int noPassCards;

    public VexaCardPass(CardPassing passWhere, int noPassCards)
    {
        this.passWhere = passWhere;
        this.noPassCards = noPassCards;
    }
}
