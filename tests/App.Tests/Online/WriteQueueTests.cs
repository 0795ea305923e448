/*
 * Checks the queues that carry database updates and removals: their order, retries, timeouts and
 * removal from the service. A test makes a queue through TQFireService.AddQueue and steps the
 * Engine, which lets the running service send one message after another and move the queue from
 * WAITING through STARTED to SUCCESS or FAILED. The fake database records each write in db.writes
 * and can hold, swallow or fail it. A finished queue leaves queuedMsgs, but the test's own
 * reference still shows its result.
 */
using System.Text.Json.Nodes;

namespace CardTable.App.Tests.Online;

[Collection("Engine")]
public sealed class WriteQueueTests : OnlineTestBase
{
    private static Dictionary<string, JsonNode?> Map(string path, JsonNode? value) => new() { [path] = value };

    /// <summary>
    /// Set hold, swallow or failWith before calling this, because adding the queue can send its
    /// first message at once.
    /// </summary>
    private static TQFireQueue Queue(string name, params TQFireMsg[] msgs)
    {
        var q = new TQFireQueue(name);
        foreach (var m in msgs) q.Add(m);
        return TQFireService.AddQueue(q);
    }

    [Fact]
    public void UpdatesReachTheDatabaseInOrderEachAfterThePreviousSucceeded()
    {
        db.hold = true;
        var q = Queue("HostGame",
            new TQFireMsg("Step1", Map("t/a", 1)), new TQFireMsg("Step2", Map("t/b", 2)),
            new TQFireMsg("Step3", Map("t/c", 3)), new TQFireMsg("Step4", Map("t/d", 4)));
        // Each round sees one write go out, shows that five more frames add none, and then
        // releases it. The expected path follows from the round: 1 gives t/a and 4 gives t/d.
        for (int step = 1; step <= 4; step++)
        {
            Engine.Step();
            Assert.Equal(step, db.writes.Count);
            Assert.EndsWith("t/" + (char)('a' + step - 1), db.writes[^1]);
            // nothing further goes out while the write in flight has not completed
            Engine.Step(5);
            Assert.Equal(step, db.writes.Count);
            Assert.Equal(TQFireMsgQueueStatus.STARTED, q.status);
            db.Release();
            Engine.Step();
        }
        Assert.Equal(TQFireMsgQueueStatus.SUCCESS, q.status);
        Assert.DoesNotContain(q, TQFireService.queuedMsgs);
        Assert.Equal(4, At("t/d")!.GetValue<int>());
    }

    [Fact]
    public void QueuesStepOnceEachFrameAndASlowQueueHoldsNoOtherUp()
    {
        // Swallowed writes are recorded but never complete, so the slow queue stays at its first
        // message.
        db.swallow = d => d.Contains("slow/");
        var slow = Queue("Slow", new TQFireMsg(Map("slow/a", 1)), new TQFireMsg(Map("slow/b", 1)));
        var fast = Queue("Fast", new TQFireMsg(Map("fast/a", 1)), new TQFireMsg(Map("fast/b", 1)), new TQFireMsg(Map("fast/c", 1)));
        // the first message of each queue goes out as the queue is made, the next one a frame later at the soonest
        Assert.Equal(new[] { "update  slow/a", "update  fast/a" }, db.writes);
        Engine.Step();
        Assert.Equal(new[] { "update  slow/a", "update  fast/a", "update  fast/b" }, db.writes);
        Engine.Step(6);
        Assert.Equal(TQFireMsgQueueStatus.SUCCESS, fast.status);
        Assert.Equal(TQFireMsgQueueStatus.STARTED, slow.status);
        Assert.DoesNotContain(db.writes, w => w.Contains("slow/b"));
    }

    [Fact]
    public void A_reliable_queue_gives_up_once_its_retries_have_taken_a_minute_in_all()
    {
        db.failWith = d => d.Contains("fm/AM1") ? "Network error: connection refused" : null;
        var q = Queue("SendAction: MoveMade", new TQFireMsg(Map("tables-pvt/g3/v1/k/fm/AM1", "x")));
        // Set before the first frame runs, in time for the failed first attempt to be retried.
        q.isReliable = true;
        // frames of a second each: every attempt fails at once and is tried again
        Engine.Step(58, 1f);
        // After 58 seconds of failures the queue is still trying; 4 more take it past the minute
        // and it fails for good. The limit covers all attempts together, since each one fails at
        // once and never reaches a timeout of its own.
        Assert.False(q.isFinal);
        Assert.True(db.writes.Count > 20);
        Engine.Step(4, 1f);
        Assert.Equal(TQFireMsgQueueStatus.FAILED, q.status);
        Assert.DoesNotContain(q, TQFireService.queuedMsgs);
    }

    [Fact]
    public void ReliableQueueRetriesAFailedWriteOnTheNextFrameUntilItGoesThrough()
    {
        int refusals = 3;
        // The counter drops only for writes to this path, because the left side of && is tested
        // first. Three attempts fail and the fourth passes, which makes the 4 writes counted
        // below.
        db.failWith = d => d.Contains("fm/AM1") && refusals-- > 0 ? "Network error: connection refused" : null;
        var q = Queue("SendAction: MoveMade", new TQFireMsg(Map("tables-pvt/g3/v1/k/fm/AM1", "x")));
        q.isReliable = true;
        Engine.Step(12);
        Assert.Equal(TQFireMsgQueueStatus.SUCCESS, q.status);
        Assert.Equal(4, db.writes.Count);
        Assert.Contains("FireServ_ProcsQue_FailedMsg", Events);
        var failed = sink.events.First(e => e.name == "FireServ_ProcsQue_FailedMsg");
        // A message made without a name is reported as Default, and the colon of the queue's name
        // is missing from the event value.
        Assert.Equal("Default", failed["MsgMain"]);
        Assert.Equal("SendAction MoveMade", failed["MsgDetail"]);
    }

    /// <summary>
    /// Without isReliable the first failure is final, and the second message must not be sent
    /// because it may build on the first.
    /// </summary>
    [Fact]
    public void UnreliableQueueFailsForGoodOnTheFirstFailure()
    {
        db.failWith = _ => "Network error: connection refused";
        var q = Queue("SendAction: Jabs", new TQFireMsg(Map("t/c", "hi")), new TQFireMsg(Map("t/d", "never")));
        Engine.Step(10);
        Assert.Equal(TQFireMsgQueueStatus.FAILED, q.status);
        Assert.Single(db.writes);
        Assert.Equal("Network error: connection refused", q.msgs[0].erroMsg);
        Assert.DoesNotContain(q, TQFireService.queuedMsgs);
    }

    /// <summary>
    /// Trying again cannot turn a refusal into a success, so even a reliable queue stops after one
    /// write. The long error text is reduced to Access Denied, without the path.
    /// </summary>
    [Fact]
    public void RefusalFailsAReliableQueueAtOnceWithoutRetry()
    {
        memory.WriteError = "Access denied: tables-pvt/g3/v1/k/fm/BM1";
        var q = Queue("SendAction: MoveMade", new TQFireMsg(Map("tables-pvt/g3/v1/k/fm/BM1", "x")));
        q.isReliable = true;
        Engine.Step(10);
        Assert.Equal(TQFireMsgQueueStatus.FAILED, q.status);
        Assert.Single(db.writes);
        Assert.True(q.msgs[0].isAccessDenied);
        Assert.Equal("Access Denied", q.msgs[0].erroMsg);
    }

    /// <summary>
    /// A timeout differs from a reported failure: even a reliable queue does not send the write
    /// again, as the single recorded write shows.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWriteThatNeverCompletesFailsAfterThirtySecondsOfFrameTimeAlsoWhenReliable(bool reliable)
    {
        db.swallow = _ => true;
        var q = Queue("SendAction: Bid", new TQFireMsg(Map("t/b", 1)));
        q.isReliable = reliable;
        Engine.Step(1, 1f);
        // Together with the frame before, this makes 30 seconds, at which the write still counts
        // as in flight.
        Engine.Step(29, 1f);
        Assert.Equal(TQFireMsgQueueStatus.STARTED, q.status);
        // the 31st second in flight marks the write failed; the next frame fails the queue
        Engine.Step(3, 1f);
        Assert.Equal(TQFireMsgQueueStatus.FAILED, q.status);
        Assert.Single(db.writes);
    }

    [Fact]
    public void LateCompletionOfATimedOutWriteChangesNothing()
    {
        db.hold = true;
        var q = Queue("SendAction: Bid", new TQFireMsg(Map("t/b", 1)));
        // 33 frames of a second each are enough for the held write to time out and for its queue
        // to fail.
        Engine.Step(33, 1f);
        Assert.Equal(TQFireMsgQueueStatus.FAILED, q.status);
        // The database now reports success for a write already given up; the message must keep its
        // FAILED status.
        db.Release();
        Engine.Step();
        Assert.Equal(TQFireMsgQueueStatus.FAILED, q.msgs[0].status);
    }

    /// <summary>
    /// A removal with a short path could wipe a whole branch, so it is logged and held back. It
    /// gets no failure of its own at that moment: the queue stays STARTED and fails only through
    /// the same timeout as a lost write.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("fm/AP")]
    public void ARemovalOfAShortPathIsNeverSentAndFailsWhenItsTimeRunsOut(string path)
    {
        var q = Queue("CleanOwlJab: x", TQFireMsg.Removal("CleanOwlJab", path));
        Engine.Step(1, 1f);
        Assert.Empty(db.writes);
        Assert.Contains("FireServ_ProcMsg_TooShort", Events);
        Assert.Contains(Lines(), l => l.EndsWith(" : Invalid: Too short for consideration", StringComparison.Ordinal));
        Engine.Step(29, 1f);
        Assert.Equal(TQFireMsgQueueStatus.STARTED, q.status);
        Engine.Step(3, 1f);
        Assert.Equal(TQFireMsgQueueStatus.FAILED, q.status);
        Assert.Empty(db.writes);
    }

    /// <summary>
    /// The length check applies to removals only; an update with an empty map goes out and
    /// completes like any other.
    /// </summary>
    [Fact]
    public void AnEmptyUpdateIsStillSent()
    {
        var q = Queue("Empty", new TQFireMsg(new Dictionary<string, JsonNode?>()));
        Engine.Step(3);
        Assert.Single(db.writes);
        Assert.Equal(TQFireMsgQueueStatus.SUCCESS, q.status);
    }

    [Fact]
    public void ForcedQueueDropsAFailedMessageAndGoesOn()
    {
        db.failWith = d => d.Contains("t/bad") ? "Database error 500: boom" : null;
        var q = Queue("CleanOwlJab: p", TQFireMsg.Removal("First", "t/bad/1"), new TQFireMsg("Second", Map("t/ok", 1)));
        // With this flag a failed message is taken out of msgs and the queue goes on. It ends in
        // SUCCESS with one message left, so SUCCESS here does not mean that everything was
        // written.
        q.forceProcessAllMsgs = true;
        memory.Set("t/bad/1", 5, null);
        Engine.Step(8);
        Assert.Equal(TQFireMsgQueueStatus.SUCCESS, q.status);
        Assert.Single(q.msgs);
        Assert.Equal(1, At("t/ok")!.GetValue<int>());
        Assert.Contains("FireServ_ProcMsg_FailRemove", Events);
    }

    /// <summary>
    /// Removing the table's path deletes the whole node with its children, not just one value.
    /// </summary>
    [Fact]
    public void RemovalDeletesTheValue()
    {
        memory.Set("tables-pvt/g3/v1/k1", new JsonObject { ["tu"] = 1 }, null);
        var q = Queue("FireMaint", TQFireMsg.Removal("PvtTable", "tables-pvt/g3/v1/k1"));
        Engine.Step(3);
        Assert.Equal(TQFireMsgQueueStatus.SUCCESS, q.status);
        Assert.Null(At("tables-pvt/g3/v1/k1"));
    }

    [Fact]
    public void EmptyingTheServiceLeavesDroppedQueuesReadableAndUnchanged()
    {
        db.hold = true;
        var q = Queue("SendAction: MoveMade", new TQFireMsg(Map("t/m", 1)), new TQFireMsg(Map("t/n", 1)));
        Engine.Step(2);
        // The first write is in flight at this point and the second is still waiting.
        Assert.Equal(1, db.heldCount);
        var before = q.status;
        TQFireService.ClearAllQueues();
        db.Release();
        Engine.Step(5);
        // The late completion still marks its own message SUCCESS, but the dropped queue is no
        // longer stepped: its status stays as it was and t/n is never sent.
        Assert.Equal(before, q.status);
        Assert.Equal(TQFireMsgQueueStatus.SUCCESS, q.msgs[0].status);
        Assert.Single(db.writes);
    }

    [Fact]
    public void DroppingQueuesByNameStopsOnlyThoseQueues()
    {
        db.swallow = _ => true;
        var a = Queue("HostGame", new TQFireMsg(Map("t/a", 1)));
        var b = Queue("AddPlayer", new TQFireMsg(Map("t/b", 1)));
        TQFireService.RemoveQueues("HostGame");
        Assert.Equal(new[] { b }, TQFireService.queuedMsgs);
        // A dropped queue gets no final status, so code that waits for SUCCESS or FAILED would
        // wait forever.
        Assert.Equal(TQFireMsgQueueStatus.WAITING, a.status);
    }

    [Fact]
    public void QueuesWaitUntilAServiceObjectRunsAndTheNewestServiceWins()
    {
        // The frame after Destroy lets the service object go away. Queues live in static state, so
        // one added without a service is kept until the next service runs.
        GameObject.Destroy(service.gameObject);
        Engine.Step();
        var q = Queue("Early", new TQFireMsg(Map("t/e", 1)));
        Engine.Step(3);
        Assert.Empty(db.writes);

        var first = TQFireService.CreateServiceObject();
        Engine.Step();
        // A second service replaces the first and destroys its object, which keeps two services
        // from stepping the same queues. The single write at the end shows that the message went
        // out once.
        var second = TQFireService.CreateServiceObject();
        Engine.Step();
        Assert.Same(second, TQFireService.curInstance);
        Assert.True(first.gameObject.IsDestroyed);
        Assert.Contains("FireServ_DupInst1", Events);
        Engine.Step(3);
        Assert.Equal(TQFireMsgQueueStatus.SUCCESS, q.status);
        Assert.Single(db.writes);
    }

    [Fact]
    public void WithoutADatabaseAWriteFailsInsteadOfThrowing()
    {
        // With the database gone, the failure has to show in the queue's status and in erroMsg,
        // where callers look for it.
        FireDatabase.ResetForTests();
        var q = Queue("SendAction: GameStart", new TQFireMsg(Map("t/y", 1)));
        Engine.Step(3);
        Assert.Equal(TQFireMsgQueueStatus.FAILED, q.status);
        Assert.Equal("No database", q.msgs[0].erroMsg);
    }

    /// <summary>
    /// The Quiet queue runs with the switch off and must leave no line; the Loud one runs with it
    /// on and must log both its start and its end.
    /// </summary>
    [Fact]
    public void LogLinesAppearOnlyUnderTheWriteQueueSwitch()
    {
        Queue("Quiet", new TQFireMsg(Map("t/q", 1)));
        Engine.Step(3);
        Assert.DoesNotContain(Lines(), l => l.StartsWith("ProcessMsg(): ", StringComparison.Ordinal));
        TQDebugSetup.fireServiceLog = true;
        Queue("Loud", new TQFireMsg(Map("t/l", 1)));
        Engine.Step(3);
        Assert.Contains(Lines(), l => l.StartsWith("ProcessMsg(): Loud : WAITING / Default : WAITING : Start", StringComparison.Ordinal));
        Assert.Contains(Lines(), l => l == "FireQueue Processed(): Loud :1");
    }

    /// <summary>
    /// Upper and lower case do not matter and other words may stand between the two, but Denied
    /// alone is not enough. The answer decides whether a reliable queue tries again.
    /// </summary>
    [Theory]
    [InlineData("Access Denied", true)]
    [InlineData("access was denied", true)]
    [InlineData("Denied", false)]
    [InlineData("", false)]
    [InlineData("Network error: x", false)]
    public void AccessDeniedNeedsBothWords(string error, bool denied) =>
        Assert.Equal(denied, new TQFireMsg(Map("a", 1)) { erroMsg = error }.isAccessDenied);
}
