/// <summary>
/// The ad account's identifiers: the application id and one placement per format. The values here
/// are placeholders in the account's form (digits); a release sets the game's own, and the game
/// logic may change them at run time before it loads ads.
/// </summary>
public static class AdPId
{
    public static string APP_ID = "5000000";

    /// <summary>The rewarded video kept ready for <see cref="CSJADHelper.ShowAd"/>.</summary>
    public static string RewardAdId = "100000001";

    public static string CSJ_REWARD_H_ID = "100000002";
    public static string CSJ_REWARD_V_ID = "100000003";
    public static string CSJ_NATIVE_EXPRESS_ID = "100000004";
    public static string CSJ_NATIVE_ID = "100000005";
    public static string CSJ_ExpressFullScreen_V_ID = "100000006";
    public static string CSJ_ExpressFullScreen_H_ID = "100000007";
    public static string CSJ_SPLASH_V_ID = "100000008";
    public static string CSJ_SPLASH_H_ID = "100000009";
    public static string CSJ_BANNER_ID = "100000010";
    public static string CSJ_NATIVE_BANNER_ID = "100000011";
    public static string CSJ_DRAW_ID = "100000012";

    public static string M_NATIVE_NORMAL_ID = "200000001";
    public static string M_NATIVE_EXPRESS_ID = "200000002";
    public static string M_SPLASH_EXPRESS_ID = "200000003";
    public static string M_SPLASH_BASELINE_APPID = "5000000";
    public static string M_SPLASH_BASELINE_ID = "200000004";
    public static string M_BANNER_ID = "200000005";
    public static string M_INTERSTITAL_FULL_SCREEN_ID = "200000006";
    public static string M_INTERSTITAL_FULL_SCREEN_ID_2 = "200000007";
    public static string M_INTERSTITAL_FULL_SCREEN_ID_3 = "200000008";
    public static string M_DRAW_ID = "200000009";
}
