using System.Collections;
using Engine.Core;
using Engine.Web;

// Web requests and delayed calls as routines: hand the returned iterator to a component's routine
// scheduler, which advances it once per frame and waits for what each step yields.
public static partial class UtilsExtend
{
    private const int PostTimeoutSeconds = 10;

    /// <summary>
    /// Downloads <paramref name="fullPath"/> into <see cref="fileDataCache"/> under
    /// <paramref name="relativePath"/>. A failed download is logged and not cached, so a later look-up
    /// finds nothing rather than an empty file. A path already cached fails with the map's duplicate-key error.
    /// </summary>
    public static IEnumerator DownlodFile(string relativePath, string fullPath)
    {
        using var request = WebRequest.Get(fullPath).Send();
        yield return request;
        if (request.Result != RequestResult.Success)
        {
            Logger.Error(request.Error);
            yield break;
        }

        fileDataCache.Add(relativePath, request.Bytes!);
    }

    /// <summary>
    /// Posts the form that <paramref name="dataField"/> fills to <paramref name="url"/> (10 s limit). A
    /// connection or HTTP error goes to <paramref name="errorCall"/> and the log; any other answer's body
    /// to <paramref name="returnCall"/>. No retry.
    /// </summary>
    public static IEnumerator PostRequest(string url, Action<WebForm> dataField, Action<string>? returnCall, Action<string>? errorCall)
    {
        var form = new WebForm();
        dataField(form);
        using var request = WebRequest.Post(url, form);
        request.TimeoutSeconds = PostTimeoutSeconds;
        yield return request.Send();

        if (request.Result is RequestResult.ConnectionError or RequestResult.ProtocolError)
        {
            var error = request.Error ?? string.Empty;
            errorCall?.Invoke(error);
            Logger.Error(error);
        }
        else
        {
            returnCall?.Invoke(request.Text ?? string.Empty);
        }
    }

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="sec"/> seconds of game time (at once for 0 or
    /// less) and waits for what it returns (a wait, a routine, a request; nothing means one frame).
    /// </summary>
    public static IEnumerator Invoker<T>(Func<T>? action, float sec)
    {
        if (sec > 0)
        {
            yield return new Engine.Core.WaitForSeconds(sec);
        }

        yield return action is null ? null : action();
    }
}
