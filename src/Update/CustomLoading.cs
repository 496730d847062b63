using System.Collections;

namespace ILRuntimeAdapter;

/// <summary>A loading queue in which every job carries its own handler and weight.</summary>
public class CustomLoading<TA, TR> : ILoading<TA, TR>
{
    private readonly Queue<QueueItem> mQueue = new();

    public Action<TA, TR?, LoadingItem>? OnUpdate { get; set; }

    public Action? OnComplete { get; set; }

    public Action<long>? OnCancel { get; set; }

    public void AddItem(TA value, OnHandle<TA, TR>? routine, Func<long>? counter) => mQueue.Enqueue(new QueueItem(value, routine, counter));

    public void Start()
    {
    }

    public IEnumerator Handle()
    {
        var last = mQueue.Count;
        var finished = 0;
        var loadingItem = new LoadingItem { Length = mQueue.Count, TotalRate = SaturatingSum(mQueue) };
        while (mQueue.Count > 0)
        {
            var job = mQueue.Dequeue();
            TR? result = default;
            if (job.OnHandle is { } handler)
            {
                var work = handler(job.value, outcome => result = outcome);
                if (work is not null)
                {
                    yield return work;
                }
            }
            else
            {
                yield return null;
            }

            loadingItem.Rate = Weigh(job);
            OnUpdate?.Invoke(job.value, result, loadingItem);
            finished++;
            loadingItem.Index = finished;
        }

        // Jobs added during the pass push the count past the jobs it began with; such a pass does not complete.
        if (loadingItem.Index == last)
        {
            OnComplete?.Invoke();
        }
    }

    /// <summary>Drops the queued jobs without completion; a job in hand finishes but is not reported.</summary>
    public void Cancel()
    {
        OnComplete = null;
        OnUpdate = null;
        OnCancel?.Invoke(mQueue.Count);
        mQueue.Clear();
        OnCancel = null;
    }

    private static long Weigh(QueueItem job) => job.Counter?.Invoke() ?? 0;

    /// <summary>One queued job: its value, its handler and its weight, each but the value possibly absent.</summary>
    public sealed record QueueItem(TA value, OnHandle<TA, TR>? OnHandle, Func<long>? Counter);

    // Weights come from outside (a manifest's sizes): a total past what a long holds stays at its largest
    // instead of throwing in the middle of a pass.
    private static long SaturatingSum(IEnumerable<QueueItem> jobs)
    {
        long total = 0;
        foreach (var job in jobs)
        {
            var weight = Weigh(job);
            total = weight > 0 && total > long.MaxValue - weight ? long.MaxValue : total + weight;
        }

        return total;
    }
}
