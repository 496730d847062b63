using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace ILRuntimeAdapter;

/// <summary>
/// The launcher component of the scene "Update". Its boot screen half wires the progress bar, the
/// progress and speed labels and the failure dialog below its object, runs the update driver and shows
/// its progress; when the update is complete it checks that the logic module can be activated and
/// switches to the main scene. The other half (the scene hooks) activates the module.
/// </summary>
public partial class HotUpdate : Behaviour
{
    private const string ActivationFailedText = "游戏数据校验失败，无法进入游戏。请更新或重新安装后再试。";

    private Text? speedText;
    private bool tryContinue;
    private AssetBundleUpdate? assetBundleUpdate;
    private Image? progressImage;
    private SceneObject? dialog;

    /// <summary>The speed line: bytes per second in b/s, k/s or m/s, with the current package's progress once one comes from the server.</summary>
    public static string Convert(long value)
    {
        var (number, unit) = value switch
        {
            < 1024 => (value, "b/s"),
            < 1048576 => (value / 1024, "k/s"),
            _ => (value / 1048576, "m/s"),
        };

        return AssetBundleUpdate.curDataSize == 0
            ? string.Format(CultureInfo.InvariantCulture, "解压中... (不消耗流量)速率:{0}{1}", number, unit)
            : string.Format(CultureInfo.InvariantCulture, "下载速度 ({0}/{1} )  {2} {3}", UtilsExtend.NumShow(AssetBundleUpdate.downloadSize), UtilsExtend.NumShow(AssetBundleUpdate.curDataSize), number, unit);
    }

    protected override void OnEnable() => RegisterSceneHooks();

    protected override void Start()
    {
        // A launcher scene loaded again (a development reload that starts over) begins without the last one's failure.
        BootFailure.Of(EngineContext.Current).Clear();
        progressImage = Find<Image>(Transform, "pgsDownloader/val");
        if (progressImage is not null)
        {
            progressImage.FillAmount = 0f;
        }

        dialog = Transform.Find("Dialog")?.SceneObject;
        if (dialog is not null)
        {
            var ok = FindBelow<Button>(dialog.Transform, "btnOk");
            ok?.OnClick.RemoveAllListeners();
            ok?.OnClick.AddListener(() =>
            {
                tryContinue = true;
                dialog.SetActive(false);
                BootFailure.Of(EngineContext.Current).Clear();
            });
            FindBelow<Button>(dialog.Transform, "btnCancel")?.OnClick.AddListener(Application.Quit);
        }

        FindBelow<Button>(Transform, "btnQuit")?.OnClick.AddListener(Application.Quit);
        assetBundleUpdate = NewDriver();
        StartRoutine(RunUpdateGuarded());
        StartRoutine(Speed());
    }

    private static AssetBundleUpdate NewDriver() =>
        new(Const.updateUrl, Application.StreamingAssetsPath) { FallbackAddresses = Const.updateUrls.Skip(1).ToArray() };

    /// <summary>
    /// The update run, and a failure with its reason should anything in it throw: a boot screen that froze
    /// without a word would leave the player nothing to do. OK starts the run over.
    /// </summary>
    private IEnumerator RunUpdateGuarded()
    {
        while (true)
        {
            var run = StartRoutine(RunUpdate());
            yield return run;
            if (run.Error is not { } error)
            {
                yield break;
            }

            ShowFailure($"the update stopped: {error.Message}", FailureHeadline.Stopped);
            yield return new WaitUntil(() => tryContinue);
            assetBundleUpdate = NewDriver();
        }
    }

    private IEnumerator RunUpdate()
    {
        var progressText = Find<Text>(Transform, "pgsDownloader/txtProgress");
        var refetch = false;
        var refetched = false;
        do
        {
            var refused = false;
            refetch = false;
            assetBundleUpdate!.ReleaseAccepted = () => !refused;
            yield return RunDriver(progressText, () => refused = true, () => refetch = !refetched && assetBundleUpdate.DropIfDamaged(ScriptPackage));
            if (refetch)
            {
                // A cached module refused for damaged bytes is fetched again, once: a sound copy may check.
                refetched = true;
                assetBundleUpdate = NewDriver();
            }
        }
        while (refetch);
    }

    private IEnumerator RunDriver(Text? progressText, Action refuse, Func<bool> refetch)
    {
        yield return assetBundleUpdate!.Start(
            loadingItem =>
            {
                var done = loadingItem.Index + 1;
                if (progressImage is not null)
                {
                    progressImage.FillAmount = (float)done / loadingItem.Length;
                }

                if (progressText is not null)
                {
                    progressText.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", done, loadingItem.Length);
                }
            },
            () =>
            {
                // Leaving the boot screen for a module that would be refused would leave the player nothing to read.
                if (ActivationProblem() is { } problem)
                {
                    refuse();
                    Logger.Error(problem);
                    if (refetch())
                    {
                        return;
                    }

                    ShowActivationFailure();
                    BootFailure.Of(EngineContext.Current).Report(problem);
                    return;
                }

                SceneManager.LoadScene(1, LoadSceneMode.Single);
            },
            err =>
            {
                Logger.Info(Const.updateUrl + "-reason:" + err);
                var kind = assetBundleUpdate.LastFailureKind;

                // An incomplete shipped release is this installation's fault, whichever server the update asks.
                ShowFailure(kind == UpdateFailureKind.IncompleteShippedRelease ? err : $"the update from {Const.updateUrl} failed: {err}", FailureHeadline.Of(kind));
                assetBundleUpdate.TryContinue = () => tryContinue;
            });
    }

    private void ShowFailure(string reason, string headline)
    {
        tryContinue = false;
        if (dialog is not null)
        {
            // The headline says what kind of failure it is; the reason says exactly why (a refused signature names its key, a full disk its path).
            SetText(dialog.Transform, "txtMessage", headline);
            SetText(dialog.Transform, "txtReason", reason);
        }

        dialog?.SetActive(true);
        BootFailure.Of(EngineContext.Current).Report(reason);
    }

    private IEnumerator Speed()
    {
        while (true)
        {
            speedText ??= Find<Text>(Transform, "pgsDownloader/txtSpeed");
            if (AssetBundleUpdate.downloadSpeed != 0 && speedText is not null)
            {
                if (!speedText.SceneObject.ActiveSelf)
                {
                    speedText.SceneObject.SetActive(true);
                }

                speedText.Content = Convert(AssetBundleUpdate.downloadSpeed);
            }

            yield return null;
        }
    }

    private void ShowActivationFailure()
    {
        var panel = Transform.Find("Error")?.SceneObject;
        if (panel is null)
        {
            return;
        }

        SetText(panel.Transform, "txtMessage", ActivationFailedText);
        panel.SetActive(true);
    }

    private static void SetText(Transform root, string name, string content)
    {
        if (FindBelow<Text>(root, name) is { } text)
        {
            text.Content = content;
        }
    }

    private static T? Find<T>(Transform root, string path)
        where T : Component => root.Find(path)?.SceneObject.GetComponent<T>();

    /// <summary>The component of the first object named <paramref name="name"/> anywhere below <paramref name="root"/>.</summary>
    private static T? FindBelow<T>(Transform root, string name)
        where T : Component
    {
        foreach (var child in root.Children)
        {
            if (child.SceneObject.Name == name && child.SceneObject.GetComponent<T>() is { } found)
            {
                return found;
            }

            if (FindBelow<T>(child, name) is { } deeper)
            {
                return deeper;
            }
        }

        return null;
    }
}
