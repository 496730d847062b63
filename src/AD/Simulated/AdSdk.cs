using Engine.Core;

namespace AD.Simulated;

/// <summary>
/// A stand-in for the advertising service with its mediation layer, one per engine: it keeps the
/// configuration it was initialised with, starts after a moment, fills load requests after a load
/// time and plays full-screen ads as an overlay, all timed on the engine's real clock and answered on
/// the main thread at the start of a frame. It records what it was asked, so tests can check it.
/// </summary>
public sealed class AdSdk
{
    public const string StartedMessage = "sdk started";
    public const string NotInitialisedMessage = "sdk is not initialised";
    public const string BadMediationConfigMessage = "the local mediation configuration is not readable";
    public const string NotStartedMessage = "sdk is not started";
    public const string NoPlacementMessage = "no placement id";

    private readonly EngineContext context;
    private readonly PriorityQueue<Action, (double Due, long Order)> timers = new();
    private readonly List<AdRequest> requests = [];
    private readonly List<LoadedAd> released = [];
    private long scheduled;

    private AdSdk(EngineContext context)
    {
        this.context = context;
        RewardVideo = new RewardVideoHandler(this);
        context.Loop.Hooks.Join(FrameStartPhase.AdService, RunDueTimers);
        ModuleReleases.Of(context).Add(ReleaseModule);
    }

    /// <summary>The service of the current engine.</summary>
    public static AdSdk Current => Of(EngineContext.Current);

    public AdSimulation Simulation { get; } = new();

    /// <summary>The configuration of the last initialisation; null before any.</summary>
    public AdSdkConfiguration? Configuration { get; private set; }

    public bool IsStarted { get; private set; }

    public RewardVideoHandler RewardVideo { get; }

    /// <summary>Every load request received, oldest first.</summary>
    public IReadOnlyList<AdRequest> Requests => requests.ToArray();

    /// <summary>Every ad released, in release order.</summary>
    public IReadOnlyList<LoadedAd> ReleasedAds => released.ToArray();

    public static AdSdk Of(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.Services.GetOrAdd(context, static c => new AdSdk(c));
    }

    public void Init(AdSdkConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        Configuration = configuration;
        IsStarted = false;
    }

    /// <summary>Starts the service; <paramref name="onStarted"/> gets whether it did and a message.</summary>
    public void Start(Action<bool, string>? onStarted) => After(Simulation.StartSeconds, () =>
    {
        var failure = StartFailure();
        IsStarted = failure is null;
        onStarted?.Invoke(IsStarted, failure ?? StartedMessage);
    });

    /// <summary>Asks for an ad; after the load time <paramref name="loaded"/> gets it or <paramref name="failed"/> the reason.</summary>
    internal void Load(AdRequest request, Action<LoadedAd> loaded, Action<string> failed)
    {
        requests.Add(request);
        After(Simulation.LoadSeconds, () =>
        {
            var failure = LoadFailure(request);
            if (failure is null)
            {
                loaded(new LoadedAd(this, request));
            }
            else
            {
                failed(failure);
            }
        });
    }

    /// <summary>Covers the screen with <paramref name="ad"/> for the play time, then calls <paramref name="played"/>.</summary>
    internal void PlayFullScreen(LoadedAd ad, Action? played)
    {
        ad.MarkShown();
        var overlay = AdOverlay.Open(ad);
        After(Simulation.PlaySeconds, () =>
        {
            AdOverlay.Close(overlay);
            played?.Invoke();
        });
    }

    internal void Released(LoadedAd ad) => released.Add(ad);

    private string? StartFailure() => Configuration switch
    {
        null => NotInitialisedMessage,
        { UseMediation: true, Mediation: var mediation } when mediation?.HasWellFormedLocalConfig() != true => BadMediationConfigMessage,
        _ => Simulation.StartFailure,
    };

    private string? LoadFailure(AdRequest request)
    {
        if (!IsStarted)
        {
            return NotStartedMessage;
        }

        return string.IsNullOrEmpty(request.PlacementId) ? NoPlacementMessage : Simulation.LoadFailure;
    }

    /// <summary>Drops the answers still to come and the callbacks that lead into an unloading module.</summary>
    private void ReleaseModule(System.Runtime.Loader.AssemblyLoadContext module)
    {
        ModuleOwnership.RemoveFrom(module, timers);
        RewardVideo.ReleaseModule(module);
    }

    private void After(double seconds, Action action) => timers.Enqueue(action, (context.Clock.Source.Now + seconds, scheduled++));

    private void RunDueTimers()
    {
        var now = context.Clock.Source.Now;
        while (timers.TryPeek(out _, out var when) && when.Due <= now)
        {
            var action = timers.Dequeue();
            try
            {
                action();
            }
            catch (Exception e)
            {
                // A failing callback of the game must not hold back the service's other answers.
                Logger.Error(e);
            }
        }
    }
}
