using System.Globalization;

namespace CardTable;

/// <summary>Field names of the online records and the keys of a table's feed entries.</summary>
public static class DbKey
{
    public const string kMultiGameVersion = "v1";
    public const string kMultiGameVerDisplay = "1";
    public const string actionEncData = "ed";
    public const string actionID = "ai";
    public const string benchMain = "bz";
    public const string bench1 = "b1";
    public const string bench2 = "b2";
    public const string bench3 = "b3";
    public const string bench4 = "b4";
    public const string contacts = "c";
    public const string digRound = "dr";
    public const string digAction = "da";
    public const string digLocal = "dl";
    public const string digMulti = "dm";
    public const string feedEntID = "fi";
    public const string feedMain = "fm";
    public const string gameMultiplayer = "gm";
    public const string gamesPlayed = "gp";
    public const string gameEnumType = "ge";
    public const string gameIDType = "gi";
    public const string partyID = "pi";
    public const string partyPrime = "pp";
    public const string partyY = "py";
    public const string partyRequests = "pr";
    public const string partyRecipe = "pr";
    public const string posRequested = "po";
    public const string owlIDs = "oa";
    public const string posOwls = "po";
    public const string secVisa = "sv";
    public const string secChallenge = "sc";
    public const string secHandshake = "sh";
    public const string visaStatus = "vs";
    public const string jabsMain = "jz";
    public const string nameGroup = "ng";
    public const string idGroup = "ig";
    public const string creatorId = "cid";
    public const string nameBookFace = "nb";
    public const string nameFirebase = "nf";
    public const string nameGameCenter = "ng";
    public const string namePlayGoogle = "np";
    public const string timeUpdated = "tu";
    public const string timeCreated = "tc";
    public const string unqBookFace = "ub";
    public const string unqFirebase = "uf";
    public const string unqGameCenter = "ug";
    public const string unqPlayGoogle = "up";
    public const string unqPvtUserTable = "uput";
    public const string unqUserEmail = "uue";
    public const string gameGroupsOwned = "grow";
    public const string gameGroupsJoined = "grjn";

    private static string P(int pos) => LFireUtils.PlrPosToKeyPrefix(pos);

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Player information of a seat: "&lt;P&gt;P".</summary>
    public static string PlrInfoKey(int playerPos) => P(playerPos) + "P";

    /// <summary>A card played: "&lt;P&gt;M&lt;trick&gt;[X]". The round takes no part in the key.</summary>
    public static string partyMove(int rndIndex, int trickIndex, int playerPos, bool isBot) =>
        P(playerPos) + "M" + N(trickIndex) + LFireUtils.BotSuffix(isBot);

    /// <summary>A chat line of a seat: "&lt;P&gt;C".</summary>
    public static string chatKey(int playerPos) => P(playerPos) + "C";

    /// <summary>A round's deck: "&lt;P&gt;D". The round takes no part in the key.</summary>
    public static string recipeIngreds(int round, int playerPos) => P(playerPos) + "D";

    /// <summary>A trump choice: "&lt;P&gt;T[X]". The round takes no part in the key.</summary>
    public static string recipeModifier(int rndIndex, int recSelectorPos, bool isSenderBot) =>
        P(recSelectorPos) + "T" + LFireUtils.BotSuffix(isSenderBot);

    /// <summary>A bid: "&lt;P&gt;B&lt;bid count&gt;[X]".</summary>
    public static string bid(int plPos, int bidCount, bool isSenderBot) =>
        P(plPos) + "B" + N(bidCount) + LFireUtils.BotSuffix(isSenderBot);

    /// <summary>A round summary: "&lt;P&gt;S&lt;round&gt;", the only key that names its round; no bot suffix.</summary>
    public static string recipeSummary(int rndIndex, int recSelectorPos, bool isSenderBot) =>
        P(recSelectorPos) + "S" + N(rndIndex);

    /// <summary>The start of the game from a seat: "&lt;P&gt;Y".</summary>
    public static string gameStart(int plPos) => P(plPos) + "Y";
}
