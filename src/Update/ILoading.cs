using System.Collections;

namespace ILRuntimeAdapter;

/// <summary>A queue of asynchronous jobs run one after the other, with progress after each job and completion after the last.</summary>
public interface ILoading<TA, TR>
{
    /// <summary>Called after each job with its value, its result (default when it reported none) and the pass's progress.</summary>
    Action<TA, TR?, LoadingItem>? OnUpdate { get; set; }

    /// <summary>Called once a pass has run exactly the jobs queued when it began.</summary>
    Action? OnComplete { get; set; }

    /// <summary>Called by <see cref="Cancel"/> with the number of jobs it dropped.</summary>
    Action<long>? OnCancel { get; set; }

    void Start();

    /// <summary>The pass: a routine that runs the queued jobs to the end of the queue.</summary>
    IEnumerator Handle();

    void Cancel();
}
