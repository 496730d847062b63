using AD.Simulated;
using Engine.Core;
using Engine.UI;

/// <summary>
/// The game's access point to the advertising service: initialises and starts it with the game's
/// identity, mediation and privacy settings, keeps a rewarded video loaded for <see cref="ShowAd"/>,
/// loads and shows every other format through the service's handlers (which keep the ads in this
/// component's fields) and releases what it holds. The game is expected to have one in its scene.
/// </summary>
public class CSJADHelper : Behaviour
{
    private const string AdNotLoadedLog = "CSJM_Unity:广告未加载";
    private const string AdNotLoadedError = "广告未加载，请稍等片刻";
    private const string PlayedText = "播放完毕";

    /// <summary>Id of the thread that created the component (the main thread); read by the ad handlers.</summary>
    public static int MainThreadId;

    /// <summary>Counters of the rewarded video's play-again handling.</summary>
    public static int MNowPlayAgainCount;
    public static int MNextPlayAgainCount;

    public static bool useMediation = true;
    public static string APPName = "DefaultAPPName";
    public static bool DebugMode = true;

    /// <summary>Receives the texts of <see cref="LoadRewardAd"/>'s callbacks.</summary>
    public Text? information;

    public LoadedAd? bannerAd;
    public LoadedAd? mExpressBannerAd;
    public LoadedAd? splashAd;
    public LoadedAd? mExpressFeedad;
    public LoadedAd? feedAd;
    public LoadedAd? drawFeedAd;
    public LoadedAd? fullScreenVideoAd;
    public LoadedAd? rewardAd;
    public LoadedAd? expressRewardAd;

    /// <summary>The component of the current engine, set when it is created.</summary>
    // Kept per engine, so engines running side by side (tests, tools) each have their own.
    public static CSJADHelper? instance
    {
        get => ComponentSlot<CSJADHelper>.Of(EngineContext.Current).Value;
        set => ComponentSlot<CSJADHelper>.Of(EngineContext.Current).Value = value;
    }

    public static string RewardADId
    {
        get => AdPId.RewardAdId;
        set => AdPId.RewardAdId = value;
    }

    public static string APPID
    {
        get => AdPId.APP_ID;
        set => AdPId.APP_ID = value;
    }

    /// <summary>Called when the rewarded-video handler has an ad cached.</summary>
    public static Action? OnRewardAdCached
    {
        get => RewardVideo.OnAdCached;
        set => RewardVideo.OnAdCached = value;
    }

    private static RewardVideoHandler RewardVideo => AdSdk.Current.RewardVideo;

    /// <summary>Initialises and starts the service; once it has started (or failed to) the first rewarded video is requested.</summary>
    public static void InitSDK()
    {
        var sdk = AdSdk.Current;
        sdk.Init(Configuration());
        sdk.Start((success, message) =>
        {
            Logger.Info("CSJM_Unity sdk初始化结束：success: " + success + ", message: " + message);
            LoadRewardVideo();
        });
    }

    /// <summary>
    /// Shows the cached rewarded video with these callbacks; with none cached, reports that to
    /// <paramref name="error"/> and requests one, so a later call can succeed.
    /// </summary>
    public void ShowAd(Action? played, Action<string>? error)
    {
        var handler = RewardVideo;
        if (handler.IsReady)
        {
            handler.OnError = error;
            handler.OnPlayed = played;
            handler.Show();
            return;
        }

        Logger.Info(AdNotLoadedLog);
        error?.Invoke(AdNotLoadedError);
        LoadRewardVideo();
    }

    /// <summary><see cref="ShowAd"/> reporting its outcome in <see cref="information"/>.</summary>
    public void LoadRewardAd() => ShowAd(() => Inform(PlayedText), Inform);

    public void ShowRewardAd() => RewardVideo.Show();

    public void LoadExpressRewardAd() => FormatAdHandler.ExpressRewardVideo.Load(this);

    public void ShowExpressRewardAd() => FormatAdHandler.ExpressRewardVideo.Show(this);

    public void LoadMediationRewardAd() => LoadRewardVideo(this, AdPId.CSJ_REWARD_H_ID);

    public void ShowMediationRewardAd() => RewardVideo.Show();

    public void LoadAndShowSplashAd() => FormatAdHandler.Splash.LoadAndShow(this, useMediation: false);

    public void LoadAndShowMediationSplashAd() => FormatAdHandler.Splash.LoadAndShow(this, useMediation: true);

    public void LoadFullScreenVideoAd() => FormatAdHandler.FullScreenVideo.Load(this);

    public void ShowFullScreenVideoAd() => FormatAdHandler.FullScreenVideo.Show(this);

    public void LoadExpressFullScreenVideoAd() => FormatAdHandler.ExpressFullScreenVideo.Load(this, useMediation: false);

    public void ShowExpressFullScreenVideoAd() => FormatAdHandler.ExpressFullScreenVideo.Show(this);

    public void LoadMediationFullScreenVideoAd() => FormatAdHandler.ExpressFullScreenVideo.Load(this, useMediation: true);

    public void ShowMediationFullScreenVideoAd() => FormatAdHandler.ExpressFullScreenVideo.Show(this);

    public void LoadNativeBannerAd() => FormatAdHandler.NativeBanner.Load(this);

    public void ShowNativeBannerAd() => FormatAdHandler.NativeBanner.Show(this);

    public void LoadExpressBannerAd() => FormatAdHandler.ExpressBanner.Load(this, useMediation: false);

    public void ShowExpressBannerAd() => FormatAdHandler.ExpressBanner.Show(this);

    public void LoadMediationBannerAd() => FormatAdHandler.ExpressBanner.Load(this, useMediation: true);

    public void ShowMediationBannerAd() => FormatAdHandler.ExpressBanner.Show(this);

    public void LoadExpressFeedAd() => FormatAdHandler.ExpressFeed.Load(this);

    public void ShowExpressFeedAd() => FormatAdHandler.ExpressFeed.Show(this);

    public void LoadFeedAd() => FormatAdHandler.Feed.Load(this, useMediation: false);

    public void ShowFeedAd() => FormatAdHandler.Feed.Show(this);

    public void LoadMediationFeedAd() => FormatAdHandler.Feed.Load(this, useMediation: true);

    public void ShowMediationFeedAd() => FormatAdHandler.Feed.Show(this);

    public void LoadMediationDrawFeedAd() => FormatAdHandler.DrawFeed.Load(this);

    public void ShowMediationDrawFeedAd() => FormatAdHandler.DrawFeed.Show(this);

    /// <summary>
    /// Lets go of the held ads. The full-screen ones are only dropped (they are spent once played);
    /// the inline ones hold the service's resources and are released first.
    /// </summary>
    public void DisposeAds()
    {
        rewardAd = null;
        expressRewardAd = null;
        fullScreenVideoAd = null;
        Release(ref bannerAd);
        Release(ref mExpressBannerAd);
        Release(ref feedAd);
        Release(ref mExpressFeedad);
        Release(ref drawFeedAd);
        Release(ref splashAd);
    }

    protected override void Awake()
    {
        instance = this;
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    private static AdSdkConfiguration Configuration() => new()
    {
        AppId = AdPId.APP_ID,
        AppName = APPName,
        UseMediation = useMediation,
        Debug = DebugMode,
        Mediation = new MediationConfiguration
        {
            LocalConfigJson = MediationLocalConfig.CONFIG_JSON_STR,
            UserInfo = new MediationUserInfo
            {
                Age = 30,
                Gender = "unknown",
                Channel = "mediation-unity",
                SubChannel = "mediation-sub-unity",
                UserId = "mediation-userId-unity",
                UserValueGroup = "mediation-user-value-unity",
                CustomInfos = { ["customKey"] = "customValue" },
            },
        },
        Privacy = new PrivacyConfiguration
        {
            CanUsePhoneState = false,
            CanUseLocation = false,
            CanUsePermissionRecordAudio = true,
            Latitude = 39.4,
            Longitude = 115.7,
            MediationLimitPersonalAds = false,
            MediationProgrammaticRecommend = false,
            MediationForbidCaid = false,
        },
    };

    private static void LoadRewardVideo() => LoadRewardVideo(instance, AdPId.RewardAdId);

    // The filled ad is kept in the owner's field too, for as long as the owner lives.
    private static void LoadRewardVideo(CSJADHelper? owner, string placementId) => RewardVideo.Load(placementId, AdOrientation.Vertical, ad =>
    {
        if (EngineObject.IsAlive(owner))
        {
            owner!.rewardAd = ad;
        }
    });

    private static void Release(ref LoadedAd? ad)
    {
        if (ad is null)
        {
            return;
        }

        ad.Dispose();
        ad = null;
    }

    // A missing label (not set in the scene) leaves the outcome unshown rather than failing the callback.
    private void Inform(string text)
    {
        if (information is not null)
        {
            information.Content = text;
        }
    }
}
