namespace Sipario.Game;

/// <summary>
/// One start of a conversation. Its listeners belong to this run only: they are called when this
/// run's lines finish or when it completes, and dropped when it is cancelled (closed before its
/// end), so a later, unrelated conversation never calls them. Listeners added after the run has
/// ended are settled at once: completion listeners run if it completed, ended listeners always.
/// </summary>
public sealed class ConversationRun
{
    private readonly List<EventHandler> stepCompleted = new();
    private readonly List<EventHandler> allCompleted = new();
    private readonly List<EventHandler> ended = new();
    private readonly object? sender;

    internal ConversationRun(string conversationName, object? sender)
    {
        ConversationName = conversationName;
        this.sender = sender;
    }

    public enum StatusEnum
    {
        Running = 0,
        Completed = 1,
        Cancelled = 2,
    }

    public string ConversationName { get; }

    public StatusEnum Status { get; private set; }

    public bool IsRunning => Status == StatusEnum.Running;

    /// <summary>Called once at the end of the line shown now (or at once if the run is over and completed).</summary>
    public void AddListener_StepCompleted(EventHandler callback) => AddOrSettle(stepCompleted, callback, Status == StatusEnum.Completed);

    /// <summary>Called once when the run completes; never if it is cancelled.</summary>
    public void AddListener_AllCompleted(EventHandler callback) => AddOrSettle(allCompleted, callback, Status == StatusEnum.Completed);

    /// <summary>Called once when the run completes or is cancelled: for waits that must end either way.</summary>
    public void AddListener_Ended(EventHandler callback) => AddOrSettle(ended, callback, true);

    internal void RaiseStepCompleted() => Raise(stepCompleted);

    internal void Complete()
    {
        if (!IsRunning)
        {
            return;
        }

        Status = StatusEnum.Completed;
        Raise(stepCompleted);
        Raise(allCompleted);
        Raise(ended);
    }

    internal void Cancel()
    {
        if (!IsRunning)
        {
            return;
        }

        Status = StatusEnum.Cancelled;
        stepCompleted.Clear();
        allCompleted.Clear();
        Raise(ended);
    }

    private void AddOrSettle(List<EventHandler> list, EventHandler callback, bool callIfOver)
    {
        if (IsRunning)
        {
            list.Add(callback);
        }
        else if (callIfOver)
        {
            callback(sender, EventArgs.Empty);
        }
    }

    // One-shot: the list is detached before the calls, so a listener that registers again waits for the next report.
    private void Raise(List<EventHandler> listeners)
    {
        if (listeners.Count == 0)
        {
            return;
        }

        var calls = listeners.ToArray();
        listeners.Clear();
        foreach (var call in calls)
        {
            call(sender, EventArgs.Empty);
        }
    }
}
