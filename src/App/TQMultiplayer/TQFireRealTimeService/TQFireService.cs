using System.Text;
using System.Text.Json.Nodes;
using CardTable.Platform.Database;

namespace CardTable;

/// <summary>
/// The write-queue service: every online write is a message in a named queue; each frame every live queue
/// takes one step, so within a queue writes reach the database strictly in order, one at a time, while
/// queues never hold one another up. Writes go to <see cref="LFireDb.database"/>.
/// </summary>
public sealed class TQFireService : Behaviour
{
    public const string category = "FireServ";

    /// <summary>Seconds of frame time a message may stay in flight before it counts as failed.</summary>
    public const float msgTimeout = 30f;

    /// <summary>How long in all a reliable queue retries a failing write by default: as long as the table waits
    /// for a sent action, so a server back within that minute still takes the write.</summary>
    public const float reliableRetrySeconds = 60f;

    /// <summary>How long a leave is kept and retried while the connection is down.</summary>
    public const float leaveRetrySeconds = 600f;

    /// <summary>The shortest removal path that is ever issued; anything shorter would reach the top of the tree.</summary>
    public const int minRemovalPathLength = 6;

    /// <summary>The live instance.</summary>
    public static TQFireService? curInstance;

    /// <summary>The live queues in the order they were added. It exists before any service object does, so
    /// writes may be queued at any time; they are carried out once a service object runs.</summary>
    public static readonly List<TQFireQueue> queuedMsgs = new();

    /// <summary>Makes the persistent service object; the scene that starts the app places it.</summary>
    public static TQFireService CreateServiceObject()
    {
        var go = new GameObject("TQFireService");
        return go.AddComponent<TQFireService>();
    }

    /// <summary>Hands a filled queue to the service and gives it back to the caller for polling.</summary>
    public static TQFireQueue AddQueue(TQFireQueue queue)
    {
        queuedMsgs.Add(queue);
        // with a service running, the first write goes out at once instead of on the next frame's step
        if (curInstance != null && !curInstance.IsDestroyed && queue.msgs.Count > 0)
        {
            try { StepQueue(queue, 0); }
            catch (Exception e) { TQLog.Exception(e); }
        }
        return queue;
    }

    /// <summary>Drops every queue of the name (an unfinished earlier hosting, for example).</summary>
    public static void RemoveQueues(string queueName) => queuedMsgs.RemoveAll(q => q.queueName == queueName);

    /// <summary>Empties the service (the player leaves a table), all but the leaves not yet written, which are sent
    /// once the connection is back. Writes in flight still complete.</summary>
    public static void ClearAllQueues() => queuedMsgs.RemoveAll(q => !q.keptOnClear);

    /// <summary>Forgets the live instance and every queue (tests).</summary>
    public static void ResetForTests()
    {
        if (curInstance != null && !curInstance.IsDestroyed) GameObject.Destroy(curInstance.gameObject);
        curInstance = null;
        queuedMsgs.Clear();
    }

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        var old = curInstance;
        if (old != null && old != this)
        {
            // the newest instance wins
            if (!old.IsDestroyed && old.gameObject.activeInHierarchy)
            {
                TQAnalytics.Event(category, "DupInst1");
                GameObject.Destroy(old.gameObject);
            }
            else
            {
                TQAnalytics.Event(category, "DupInst2");
            }
        }
        curInstance = this;
    }

    protected override void OnDestroy()
    {
        if (curInstance == this) curInstance = null;
    }

    protected override void Update()
    {
        if (curInstance != this) return;
        ProcessQueues(Time.deltaTime);
        TQFireGame.Tick(Time.deltaTime);
        TQFireMatchMaking.Tick(Time.deltaTime);
    }

    /// <summary>One frame of the service: every live queue that is not final takes one step.</summary>
    public static void ProcessQueues(float deltaTime)
    {
        if (queuedMsgs.Count == 0) return;
        for (int i = 0; i < queuedMsgs.Count; i++)
        {
            var queue = queuedMsgs[i];
            if (queue.msgs.Count == 0)
            {
                queuedMsgs.RemoveAt(i);
                Log("Remove Queue as thr are no msgs in this queue for processing");
                return;
            }
            if (queue.isFinal || queue.steppedInFrame == Time.frameCount) continue;
            try
            {
                // a queue that removes itself lets the next one move up; that one steps on the next frame
                StepQueue(queue, deltaTime);
            }
            catch (Exception e)
            {
                TQLog.Exception(e);
            }
        }
    }

    private static void StepQueue(TQFireQueue queue, float deltaTime)
    {
        queue.steppedInFrame = Time.frameCount;
        queue.totalTime += deltaTime;
        var result = TQFireMsgQueueStatus.SUCCESS;
        TQFireMsg? decisive = null;
        List<TQFireMsg>? dropped = null;
        foreach (var msg in queue.msgs)
        {
            if (msg.status == TQFireMsgQueueStatus.SUCCESS)
            {
                result = TQFireMsgQueueStatus.SUCCESS;
                continue;
            }
            if (msg.status == TQFireMsgQueueStatus.WAITING)
            {
                queue.timeSpent = 0;
                StartMsg(queue, msg);
                result = TQFireMsgQueueStatus.WAITING;
                decisive = msg;
                break;
            }
            if (msg.status == TQFireMsgQueueStatus.STARTED)
            {
                queue.timeSpent += deltaTime;
                if (queue.timeSpent > msgTimeout)
                {
                    msg.status = TQFireMsgQueueStatus.FAILED;
                    if (string.IsNullOrEmpty(msg.erroMsg)) msg.erroMsg = "Timeout";
                    // a timed-out write is never retried
                    queue.isReliable = false;
                }
                result = TQFireMsgQueueStatus.STARTED;
                decisive = msg;
                break;
            }
            // FAILED
            TQAnalytics.Event(category, "ProcsQue", "FailedMsg", new Dictionary<TQAnaParam, object>
            {
                [TQAnaParam.MsgMain] = string.IsNullOrEmpty(msg.msgName) ? "Unknown" : msg.msgName,
                [TQAnaParam.MsgDetail] = string.IsNullOrEmpty(queue.queueName) ? "Unknown" : queue.queueName,
            });
            decisive = msg;
            result = TQFireMsgQueueStatus.FAILED;
            if (!queue.forceProcessAllMsgs) break;
            (dropped ??= new List<TQFireMsg>()).Add(msg);
        }

        if (dropped != null) queue.msgs.RemoveAll(dropped.Contains);

        if (result == TQFireMsgQueueStatus.STARTED)
        {
            queue.status = TQFireMsgQueueStatus.STARTED;
            return;
        }

        Log("FireQueue Processed(): " + queue.queueName + " :" + queue.msgs.Count);
        switch (result)
        {
            case TQFireMsgQueueStatus.WAITING:
                queue.status = TQFireMsgQueueStatus.WAITING;
                break;
            case TQFireMsgQueueStatus.SUCCESS:
                queue.status = TQFireMsgQueueStatus.SUCCESS;
                queuedMsgs.Remove(queue);
                break;
            default:
                bool canRetry = queue.isReliable && queue.totalTime < queue.retryForSeconds && decisive != null
                    && !decisive.isAccessDenied && queue.msgs.Contains(decisive);
                if (canRetry)
                {
                    Log("FireQueue Retry(): " + queue.queueName + " > " + decisive!.msgName);
                    decisive.status = TQFireMsgQueueStatus.WAITING;
                    queue.status = TQFireMsgQueueStatus.STARTED;
                }
                else
                {
                    // also after a refusal: a queue that can never go on is not kept in the list
                    queue.status = TQFireMsgQueueStatus.FAILED;
                    queuedMsgs.Remove(queue);
                }
                break;
        }
    }

    private static void StartMsg(TQFireQueue queue, TQFireMsg msg)
    {
        try
        {
            msg.attempt++;
            int attempt = msg.attempt;
            var db = LFireDb.database;
            if (msg.pushData != null)
            {
                Log(MsgLine(queue, msg) + (msg.pushData.Count == 0 ? " : Cant Start No Data" : " : Start"));
                msg.status = TQFireMsgQueueStatus.STARTED;
                if (db == null)
                {
                    Fail(msg, "No database");
                    return;
                }
                db.GetReference(msg.childPath).UpdateChildren(msg.pushData, error => OnWriteDone(queue, msg, attempt, error));
            }
            else
            {
                Log(MsgLine(queue, msg) + " : ClearData Start");
                msg.status = TQFireMsgQueueStatus.STARTED;
                if (string.IsNullOrEmpty(msg.childPath) || msg.childPath.Length < minRemovalPathLength)
                {
                    // never issued: the message fails when its time runs out
                    TQAnalytics.Event(category, "ProcMsg", "TooShort");
                    PlatformLog.Info(MsgLine(queue, msg) + " : Invalid: Too short for consideration");
                    return;
                }
                if (db == null)
                {
                    Fail(msg, "No database");
                    return;
                }
                db.GetReference(msg.childPath).RemoveValue(error => OnWriteDone(queue, msg, attempt, error));
            }
        }
        catch (Exception e)
        {
            msg.erroMsg = "Unknown exception 1";
            msg.status = TQFireMsgQueueStatus.FAILED;
            TQAnalytics.Exception(e, category, "ProcMsg 1");
        }
    }

    private static void Fail(TQFireMsg msg, string error)
    {
        msg.erroMsg = error;
        msg.status = TQFireMsgQueueStatus.FAILED;
    }

    private static void OnWriteDone(TQFireQueue queue, TQFireMsg msg, int attempt, string? dbError)
    {
        try
        {
            // an attempt that was given up on (timed out, then retried or dropped) changes nothing
            if (attempt != msg.attempt || msg.status != TQFireMsgQueueStatus.STARTED) return;
            var error = LFireUtils.taskErrorMsg(dbError);
            if (error == null)
            {
                msg.status = TQFireMsgQueueStatus.SUCCESS;
                Log(MsgLine(queue, msg) + " : Success");
                return;
            }
            msg.erroMsg = error;
            msg.status = TQFireMsgQueueStatus.FAILED;
            Log(MsgLine(queue, msg) + " : Failed: " + error + "\n" + (msg.pushData == null ? msg.childPath : PrintUpdate(msg.pushData)));
            if (msg.pushData == null)
            {
                TQAnalytics.Event(category, "ProcMsg", "FailRemove", new Dictionary<TQAnaParam, object> { [TQAnaParam.MsgMain] = error });
            }
        }
        catch (Exception e)
        {
            msg.erroMsg = "Unknown exception 2";
            msg.status = TQFireMsgQueueStatus.FAILED;
            TQAnalytics.Exception(e, category, msg.pushData == null ? "ProcMsg 3" : "ProcMsg 2");
        }
    }

    private static string MsgLine(TQFireQueue queue, TQFireMsg msg) =>
        "ProcessMsg(): " + queue.queueName + " : " + queue.status + " / " + msg.msgName + " : " + msg.status;

    private static string PrintUpdate(Dictionary<string, JsonNode?> data)
    {
        var sb = new StringBuilder();
        foreach (var (key, value) in data) sb.Append(key).Append(" = ").Append(value?.ToJsonString() ?? "null").Append('\n');
        return sb.ToString();
    }

    private static void Log(string line)
    {
        if (TQDebugSetup.fireServiceLog) PlatformLog.Info(line);
    }
}
