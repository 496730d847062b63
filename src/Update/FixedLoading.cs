using System.Collections;

namespace ILRuntimeAdapter;

/// <summary>A loading queue with one handler for all jobs: each job takes the handler set when it was added.</summary>
public class FixedLoading<TA, TR> : ILoading<TA, TR>
{
    private readonly CustomLoading<TA, TR> mCustomLoading = new();

    public OnHandle<TA, TR>? OnHandle { get; set; }

    public Action<TA, TR?, LoadingItem>? OnUpdate
    {
        get => mCustomLoading.OnUpdate;
        set => mCustomLoading.OnUpdate = value;
    }

    public Action? OnComplete
    {
        get => mCustomLoading.OnComplete;
        set => mCustomLoading.OnComplete = value;
    }

    public Action<long>? OnCancel
    {
        get => mCustomLoading.OnCancel;
        set => mCustomLoading.OnCancel = value;
    }

    public void AddItem(TA value, Func<long>? rate) => mCustomLoading.AddItem(value, OnHandle, rate);

    public void Start() => mCustomLoading.Start();

    public IEnumerator Handle() => mCustomLoading.Handle();

    public void Cancel() => mCustomLoading.Cancel();
}
