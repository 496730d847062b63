using Engine.Platform;
using Engine.Platform.Java;

// The phone's services the game logic asks for by name: toasts, the clipboard, platform-specific
// branches, and a free local port for development tools.
public static partial class UtilsExtend
{
    private const string ToastClassName = "android.widget.Toast";
    private const string JavaStringClassName = "java.lang.String";

    /// <summary>
    /// Shows a short toast through the current activity, on its interface thread. The toast is always
    /// short; <paramref name="isLong"/> is accepted for callers that pass it.
    /// </summary>
    public static void ShowToast(string toastMsg, bool isLong)
    {
        var activity = getActivity();
        var toast = new JavaClass(ToastClassName);
        var context = activity.Call<JavaObject>("getApplicationContext");
        activity.Call("runOnUiThread", (Action)(() =>
        {
            var text = new JavaObject(JavaStringClassName, toastMsg);
            var shown = toast.CallStatic<JavaObject>("makeText", context, text, toast.GetStatic<int>("LENGTH_SHORT"))
                ?? throw new JavaException("java.lang.NullPointerException: makeText gave no toast");
            shown.Call("show");
        }));
    }

    /// <summary>Puts <paramref name="line"/> on the clipboard of this engine's backend.</summary>
    public static void CopyToClibord(string line) => Clipboard.Current.Text = line;

    /// <summary>
    /// Runs <paramref name="mobile"/> on device platforms (Android and iOS players) and
    /// <paramref name="editor"/> on desktop development runs. A desktop run stands in for a device by
    /// setting the application's platform to Android.
    /// </summary>
    public static void SwitchPlatformFunction(Action? mobile, Action? editor)
    {
        if (Application.Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer)
        {
            mobile?.Invoke();
        }
        else
        {
            editor?.Invoke();
        }
    }

    private static JavaObject getActivity() =>
        AndroidPlayer.CurrentActivity ?? throw new JavaException("java.lang.NullPointerException: the player has no current activity");
}
