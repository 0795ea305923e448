namespace CardTable;

/// <summary>The computer player's half of a seat: its memory of the deal and its card choice.</summary>
public partial class Player
{
    /// <summary>The computer player's memory of the round; replaced at every clear.</summary>
    public TQAIPlrData aiData = new();

    partial void OnClearAiData() => aiData = new TQAIPlrData();

    /// <summary>The card the computer plays for this seat.</summary>
    public Card? GetComputerMove() => TQAIMove.AIRecommendedMove(this);
}
