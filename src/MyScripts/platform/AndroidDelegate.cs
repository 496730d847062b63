using Engine.Core;
using Engine.Platform.Java;

/// <summary>
/// Connects the game to the maker's Android account library: starts it, forwards login,
/// role-selection and name-verification requests, and turns its answers (messages the library sends
/// to the scene object "AndroidDelegate") into calls of the handlers given with each request.
/// Handlers stay set after they fire; the next request of the same kind replaces them. One instance
/// per engine, on its own object that survives scene changes.
/// </summary>
public sealed class AndroidDelegate : Behaviour
{
    private const string LibMainClassName = "com.game.tarnwick.LibMain";

    /// <summary>The scene object the library answers to; also the name it is given in "Init".</summary>
    private const string ReceiverName = "AndroidDelegate";

    private JavaObject? _mainActivity;
    private JavaObject? _libMainInstance;
    private Action<string>? _loginSuccHandler;
    private Action<string>? _loginFailHandler;
    private Action<VerifyResultType, string>? _nameVerifyHandler;

    /// <summary>The bridge, created and started on first use (and again after it was destroyed).</summary>
    public static AndroidDelegate Instance
    {
        get
        {
            var existing = _instance;
            if (EngineObject.IsAlive(existing))
            {
                return existing!;
            }

            var created = new SceneObject(ReceiverName).AddComponent<AndroidDelegate>();
            _instance = created;
            try
            {
                created.Init();
            }
            catch
            {
                // A bridge without its library would fail every request; leave nothing behind so the
                // next use tries again.
                _instance = null;
                EngineObject.DestroyImmediate(created.SceneObject);
                throw;
            }

            EngineObject.DontDestroyOnLoad(created.SceneObject);
            return created;
        }
    }

    // The single instance belongs to the engine it lives in, so engines running side by side
    // (tests, tools) each have their own.
    private static AndroidDelegate? _instance
    {
        get => ComponentSlot<AndroidDelegate>.Of(EngineContext.Current).Value;
        set => ComponentSlot<AndroidDelegate>.Of(EngineContext.Current).Value = value;
    }

    private JavaObject Library => _libMainInstance ?? throw new InvalidOperationException("the account library is not started");

    public void Login(Action<string>? loginSucc, Action<string>? loginFail)
    {
        SetLoginHandlers(loginSucc, loginFail);
        Library.Call("Login");
    }

    public void LoginOneButton(Action<string>? loginSucc, Action<string>? loginFail)
    {
        SetLoginHandlers(loginSucc, loginFail);
        Library.Call("LoginOneButton");
    }

    public void LoginByRole(string roleID, Action<string>? loginSucc, Action<string>? loginFail)
    {
        SetLoginHandlers(loginSucc, loginFail);
        Library.Call("LoginByRole", roleID);
    }

    public void SelectRole(RoleInfo roleInfo)
    {
        ArgumentNullException.ThrowIfNull(roleInfo);
        Library.Call("SelectRole", roleInfo.ServerID, roleInfo.RoleID, roleInfo.SdkUID, roleInfo.ChannelID);
    }

    public void NameVerify(Action<VerifyResultType, string>? nameVerif)
    {
        _nameVerifyHandler = nameVerif;
        Library.Call("NameVerify");
    }

    // Answers from the library, delivered as messages to this object on the main thread.

    public void LoginSuccess(string sdkUID) => _loginSuccHandler?.Invoke(sdkUID);

    public void LoginFailed(string reason) => _loginFailHandler?.Invoke(reason);

    public void NVLoginSuccess() => _nameVerifyHandler?.Invoke(VerifyResultType.LoginSuccess, string.Empty);

    public void NVUserSuccess() => _nameVerifyHandler?.Invoke(VerifyResultType.UserSuccess, string.Empty);

    public void NVGameSuccess(string info) => _nameVerifyHandler?.Invoke(VerifyResultType.GameSuccess, info);

    public void NVFail() => _nameVerifyHandler?.Invoke(VerifyResultType.Fail, string.Empty);

    protected override void OnDestroy() => _libMainInstance?.Call("Destory");

    /// <summary>Starts the library with the current activity and the name of the object it answers to.</summary>
    private void Init()
    {
        _mainActivity = AndroidPlayer.CurrentActivity;
        _libMainInstance = new JavaObject(LibMainClassName);
        _libMainInstance.Call("Init", _mainActivity, ReceiverName);
    }

    // Set before the library is called, so an answer that arrives during the call finds them.
    private void SetLoginHandlers(Action<string>? loginSucc, Action<string>? loginFail)
    {
        _loginSuccHandler = loginSucc;
        _loginFailHandler = loginFail;
    }
}
