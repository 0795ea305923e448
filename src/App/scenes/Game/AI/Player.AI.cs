namespace CardTable;

/// <summary>The computer player's half of a seat: its memory of the deal and its card choice.</summary>
public partial class Player
{
    /// <summary>The computer player's memory of the round; replaced at every clear.</summary>
    public TQAIPlrData aiData = new();

    /// <summary>The memory before the latest clear, emptied to serve at the next one.</summary>
    private TQAIPlrData previousAiData = new();

    partial void OnClearAiData()
    {
        (aiData, previousAiData) = (previousAiData, aiData);
        aiData.Forget();
    }

    /// <summary>The card the computer plays for this seat.</summary>
    public Card? GetComputerMove() => TQAIMove.AIRecommendedMove(this);
}
