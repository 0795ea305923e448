/*
 * Supplies the wording of the rules screen as fixed text, one private list of heading and
 * paragraph pairs for each of five games. ConfigureRulesText passes the current game type to
 * RulesSections, lays the returned pairs out from top to bottom, and then adds CreditsText itself,
 * so the credits belong in none of the lists. A game type without a list gets an empty one, which
 * leaves a screen with the title and the credits only. The strings are shown exactly as written,
 * so the order of the entries here is the order on screen.
 */
namespace CardTable;

public partial class AlertRules
{
    /// <summary>The closing paragraph of every rules list, also of an empty one.</summary>
    public const string CreditsText =
        "Rules adapted from the game guides on our own web site and from two public card-game references: " +
        "the rules collections of pagat.com and of Wikipedia. Local customs differ; the table plays the rules above.";

    /// <summary>The headings and paragraphs of a game's rules, in the order they are listed.</summary>
    public static IReadOnlyList<(string heading, string text)> RulesSections(GamesDatabase.GameType game) => game switch
    {
        GamesDatabase.GameType.SPADES => Spades,
        GamesDatabase.GameType.DEHLA => Dehla,
        GamesDatabase.GameType.HOKM => Hokm,
        GamesDatabase.GameType.TARNEEB => Tarneeb,
        GamesDatabase.GameType.CALL_BREAK => CallBreak,
        _ => Array.Empty<(string, string)>(),
    };

    /// <summary>
    /// Returned for SPADES; each pair becomes one heading and one paragraph below it. The scoring
    /// figures depend on each other, so change them together. A side that bids 5 and takes 4 loses
    /// 5 x 10 = 50, and one that bids 5 and takes 7 scores 50 + 2 = 52. Ten bags have brought in 10
    /// points by the time they cost 100, a net loss of 90.
    /// </summary>
    private static readonly (string, string)[] Spades =
    {
        ("Few Facts",
            "Spades is a trick-taking game that began in the United States in the 1930s and is now played all over the world."),
        ("Game Setup",
            "Four players play in two fixed partnerships, partners sitting opposite. A deck of 52 cards is used, ranked from the ace (high) down to the 2. " +
            "Spades are always trump. A side aims to reach 500 points by bidding tricks and making its bids. Play goes clockwise."),
        ("Dealer & Bidding",
            "The first dealer is chosen at random; after each hand the deal passes to the left. Each player gets 13 cards, dealt one at a time from the dealer's left. " +
            "Starting left of the dealer and ending with the dealer, every player bids the number of tricks he expects to take. " +
            "A bid of 0 is called nil. A nil bid made before looking at the cards is a blind nil; its bonus and its penalty are twice those of nil."),
        ("Game Play",
            "A hand has 13 tricks. The player left of the dealer leads the first trick with any card except a spade. " +
            "Players must follow the suit led when they can; otherwise they may play any card. " +
            "Spades may not be led until a spade has been played to an earlier trick, or until the leader holds nothing but spades. " +
            "The highest spade wins the trick, or else the highest card of the suit led; the winner leads the next trick."),
        ("Scoring",
            "A side that takes at least the tricks it bid scores 10 points for each trick bid and 1 point for each extra trick (a bag). " +
            "A side that takes fewer loses 10 points for each trick bid. A nil that succeeds scores 100, one that fails costs 100; a blind nil scores or costs 200. " +
            "Every 10 bags collected over the game cost 100 points. " +
            "Example: partners bid 3 and nil and take 4 and 0 tricks: 30 + 1 + 100 = 131 points."),
    };

    /// <summary>
    /// Returned for DEHLA. The three dealing passes must add up to the hand: 5 + 4 + 4 = 13 cards,
    /// and 4 x 13 = 52. With exactly two tens a side needs at least 8 of the 13 tricks, since the
    /// text asks for more than seven. A winning side with three tens scores 3 x 10 = 30, while a
    /// Kot scores 4 x 10 + 40 = 80, more than half of the 150 that end the game.
    /// </summary>
    private static readonly (string, string)[] Dehla =
    {
        ("Few Facts",
            "Dehla Pakad means \"catch the tens\" in Hindi. It is a trick-taking game for four players in two partnerships and is widely played in India."),
        ("Aim",
            "A side wins the hand by capturing more than two of the four tens, or exactly two tens together with more than seven tricks. " +
            "A side without tens cannot win the hand."),
        ("Play, Trump & Scoring",
            "A deck of 52 cards is used. The first dealer is chosen at random and play goes anticlockwise. Each player gets 13 cards, dealt in three passes of 5, 4 and 4. " +
            "There is no trump at the start: the first time a player cannot follow suit, the suit of the card he plays becomes trump for the rest of the hand."),
        ("Scoring",
            "Every captured ten is worth 10 points to its side when that side wins the hand; the losing side scores nothing. " +
            "Capturing all four tens is a Kot and gives 40 bonus points. The game ends when a side reaches 150 points or more."),
    };

    /// <summary>
    /// Returned for HOKM. The seating rules have to agree with each other: the dealer sits on the
    /// Hâkem's left, and when the role moves to the player on the right, the previous Hâkem is on
    /// the new one's left and so is the right person to deal. A hand won 7 to 4 gives 1 point; won
    /// 7 to 0 it gives 2 to the Hâkem's side or 3 to the opponents. The headings and texts contain
    /// the letter â, so the font of the labels needs that character.
    /// </summary>
    private static readonly (string, string)[] Hokm =
    {
        ("Few Facts",
            "Hokm is the Persian word for trump. In every hand one player is the Hâkem, who declares the trump suit and leads the first trick."),
        ("Hâkem, Dealer & Trump",
            "To find the first Hâkem, cards are dealt face up one at a time to each player anticlockwise; the first player to receive an ace becomes Hâkem. " +
            "The opponent on the Hâkem's left deals. Partners sit opposite each other. The Hâkem chooses trump after seeing his first five cards."),
        ("Game Play",
            "The Hâkem leads the first trick. Players must follow suit if they can, otherwise they may play any card. " +
            "The highest trump wins the trick, or else the highest card of the suit led; the winner leads the next trick."),
        ("Scoring",
            "The first side to take 7 tricks wins the hand and 1 point. The Hâkem's side scores 2 when it takes the first 7 tricks and the other side none; " +
            "the Hâkem's opponents score 3 when they do so. The first side to reach 7 points wins the game. " +
            "While the Hâkem's side wins hands he stays Hâkem and the same dealer deals again; otherwise the previous Hâkem deals and the player on his right becomes Hâkem."),
    };

    /// <summary>
    /// Returned for TARNEEB. The lowest bid, 7, is already a majority of the 13 tricks, and as each
    /// bid must be higher than the last, one auction holds at most seven bids. Bid 8 and take 9
    /// scores 9, not 8; bid 8 and take 6 costs 8 and gives the opponents 7. A failed bid of 13 with
    /// 11 tricks taken costs 16 and gives the opponents 2 x 2 = 4.
    /// </summary>
    private static readonly (string, string)[] Tarneeb =
    {
        ("Few Facts",
            "Tarneeb is the Arabic word for trump. It is a bidding game for four players, popular throughout the Levant."),
        ("Players, Cards & Deal",
            "Two fixed partnerships play, partners facing each other. A deck of 52 cards is used, the ace ranking high, and play goes counter-clockwise. " +
            "The first dealer is chosen at random, then the deal passes to the right. Each player gets 13 cards, dealt one at a time."),
        ("Bidding",
            "Bidding starts on the dealer's right and goes counter-clockwise. A bid is the number of tricks the bidder's side undertakes to win, from 7 to 13, " +
            "and every bid must be higher than the one before. A player who passes drops out of the bidding. If all four players pass, the same dealer deals again. " +
            "The last and highest bidder names the trump suit and leads."),
        ("Game Play",
            "The winning bidder leads the first trick; after that the winner of each trick leads. Players must follow suit if they can. " +
            "The highest trump wins the trick, or else the highest card of the suit led."),
        ("Scoring",
            "When the bidding side makes a bid below 13 it scores the tricks it won and the opponents score nothing. When it fails, it loses the amount of its bid " +
            "and the opponents score the tricks they won. Taking all 13 tricks on a lower bid scores 16. A made bid of 13 scores 26; a failed bid of 13 costs 16 " +
            "and the opponents score twice their tricks. The game is played to 31, 41 or 61 points."),
    };

    /// <summary>
    /// Returned for CALL_BREAK. Scores have one decimal place because extra tricks count in tenths,
    /// and more than nine of them carry into the whole number: call 1 and take 12 is 1 + 11 x 0.1 =
    /// 2.1. Missing the call costs the whole call however many tricks were taken, so call 6 and
    /// take 5 is minus 6.0. Each player scores alone, so the text has no partner rules.
    /// </summary>
    private static readonly (string, string)[] CallBreak =
    {
        ("Few Facts",
            "Call Break is a trick-taking game popular in Nepal and India. It is much like Spades, but without partners."),
        ("Players, Cards, Trump & Deal",
            "Four players play, each for himself. A deck of 52 cards is used, the ace ranking high, and play goes counter-clockwise. " +
            "The first dealer is chosen at random, then the deal passes to the right. Each player gets 13 cards. Spades are always trump."),
        ("The Call",
            "Starting on the dealer's right and going counter-clockwise, every player calls the number of tricks he undertakes to take, from 1 to 12."),
        ("Game Play",
            "The player on the dealer's right leads the first trick, then the winner of each trick leads. A player must follow suit and beat the winning card when he can. " +
            "Without the suit led he must play a spade that wins the trick if he holds one; otherwise he may play any card."),
        ("Scoring",
            "A player who takes fewer tricks than his call loses the amount of his call. Otherwise he scores his call plus 0.1 for each extra trick. " +
            "Examples: call 4 and take 3: minus 4.0; call 5 and take 5: 5.0; call 5 and take 7: 5.2. After 5 rounds the highest total wins."),
    };
}
