namespace CardTable;

public partial class AlertBid
{
    public const string PassLabel = "Pass";
    public const string NilLabel = "Nil";

    /// <summary>
    /// The labels of the bid buttons, in template order; null hides a button. With passing the first button
    /// is "Pass" and the numbers start at the minimum (at 1 when it is 0); otherwise the first button is the
    /// minimum, shown as "Nil" when it is 0 in a game with nil bids. The numbers run up to the maximum.
    /// </summary>
    public static string?[] BidLabels(int min, int max, bool isZeroPassAvailable, bool isZeroBidSuckerGame, int buttonCount)
    {
        var labels = new string?[Math.Max(0, buttonCount)];
        int next = 0;
        for (int i = 0; i < labels.Length; i++)
        {
            if (i == 0)
            {
                if (isZeroPassAvailable)
                {
                    labels[0] = PassLabel;
                    next = min == 0 ? 1 : min;
                }
                else
                {
                    next = min;
                    labels[0] = isZeroBidSuckerGame && next == 0
                        ? NilLabel
                        : next.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    next++;
                }
            }
            else if (next <= 0)
            {
                labels[i] = null;
            }
            else
            {
                labels[i] = next.ToString(System.Globalization.CultureInfo.InvariantCulture);
                next++;
            }
            if (next > max) next = -1;
        }
        return labels;
    }

    /// <summary>A bid label as a number; a label that is not a number ("Pass", "Nil") is a bid of 0.</summary>
    public static int ParseBidLabel(string? label) =>
        int.TryParse(label, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v) ? v : 0;
}
