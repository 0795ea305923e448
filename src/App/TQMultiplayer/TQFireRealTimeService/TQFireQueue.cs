namespace CardTable;

/// <summary>
/// A named, ordered list of database writes. The write service carries them out strictly in order, one in
/// flight at a time; the creator keeps the queue and polls <see cref="status"/> once per frame (SUCCESS and
/// FAILED are final). A queue the service has dropped stays readable for its pollers.
/// </summary>
public sealed class TQFireQueue
{
    /// <summary>The queue's name, used to drop queues of the same name and in logs and analytics.</summary>
    public string queueName;

    public TQFireMsgQueueStatus status = TQFireMsgQueueStatus.WAITING;

    /// <summary>Seconds of frame time spent on the message in flight.</summary>
    public float timeSpent;

    /// <summary>The writes in the order they must reach the database; never reordered.</summary>
    public readonly List<TQFireMsg> msgs = new();

    /// <summary>Seconds of frame time since the service first stepped the queue, retries included.</summary>
    public float totalTime;

    /// <summary>A failed message is tried again on the next frame, while <see cref="totalTime"/> is below
    /// <see cref="retryForSeconds"/>.</summary>
    public bool isReliable;

    /// <summary>How long in all a reliable queue goes on retrying a failing write.</summary>
    public float retryForSeconds = TQFireService.reliableRetrySeconds;

    /// <summary>Kept when the service's list is emptied on leaving a table (the leave itself).</summary>
    public bool keptOnClear;

    /// <summary>The frame of the queue's last step (a queue steps at most once a frame).</summary>
    internal long steppedInFrame = -1;

    /// <summary>A failed message is dropped and the queue goes on with the next one.</summary>
    public bool forceProcessAllMsgs;

    public TQFireQueue() : this("") { }

    public TQFireQueue(string queueName)
    {
        this.queueName = queueName ?? "";
    }

    /// <summary>The queue's name (same as <see cref="queueName"/>).</summary>
    public string name
    {
        get => queueName;
        set => queueName = value ?? "";
    }

    /// <summary>True once the queue reported SUCCESS or FAILED.</summary>
    public bool isFinal => status is TQFireMsgQueueStatus.SUCCESS or TQFireMsgQueueStatus.FAILED;

    /// <summary>Appends a write and gives the queue back, so a queue reads as one expression.</summary>
    public TQFireQueue Add(TQFireMsg msg)
    {
        msgs.Add(msg);
        return this;
    }
}
