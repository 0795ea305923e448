/*
 * Times sealing a feed post and opening it again. Setup seals one move and one round summary in
 * advance, and the opening benchmarks load that stored text into a new post, so they pay for
 * opening and parsing but not for sealing.
 */
using BenchmarkDotNet.Attributes;
using CardTable.Platform;

namespace CardTable.Benchmarks;

/// <summary>A feed entry as each seat sends and reads it: a fresh cipher per entry, the JSON body, AES and the
/// three-digit text.</summary>
[MemoryDiagnoser]
public class OnlineFeedBenchmarks
{
    private string sealedMove = "";
    private string sealedSummary = "";
    /// <summary>
    /// Serialised once per instance, so writing this JSON is in no measurement, while SealMove does
    /// time its own.
    /// </summary>
    private readonly string summaryRecord = FeedJson.Write(new RndSumFeedModel
    {
        rd = 3,
        p1 = new PlrTeamSumFeedModel { bn = 4, hn = 5, bc = 40.5f },
        p2 = new PlrTeamSumFeedModel { bn = 3, hn = 2 },
        p3 = new PlrTeamSumFeedModel { bn = 2, hn = 3 },
        p4 = new PlrTeamSumFeedModel { bn = 4, hn = 3 },
        t1 = new PlrTeamSumFeedModel(),
        t2 = new PlrTeamSumFeedModel(),
    });

    [GlobalSetup]
    public void Setup()
    {
        PlatformLog.writeToConsole = false;
        sealedMove = SealMove();
        sealedSummary = Seal(FeedEntryType.RoundSummary, summaryRecord);
    }

    private static string Seal(FeedEntryType type, string record)
    {
        var post = TablesPvt.FeedPost.NewInsatnce(type, record);
        post.Seal("Q3b9sLkP0aZx7uVwYt2mNc4RfGh1");
        return post.ed!;
    }

    [Benchmark]
    public string SealMove() =>
        Seal(FeedEntryType.MoveMade, FeedJson.Write(new MoveFeedModel { round = 2, trick = 5, suit = 4, gameVal = 12 }));

    [Benchmark]
    public int OpenMove()
    {
        // A new post for each call, so no result of an earlier Open is reused.
        var post = new TablesPvt.FeedPost { ed = sealedMove };
        post.Open();
        // Returning the parsed value, 12 for the sealed move, keeps the work from being optimised
        // away.
        return post.baseData.ReadAction<MoveFeedModel>()!.gameVal;
    }

    [Benchmark]
    public int OpenRoundSummary()
    {
        var post = new TablesPvt.FeedPost { ed = sealedSummary };
        post.Open();
        return post.baseData.ReadAction<RndSumFeedModel>()!.rd;
    }
}
