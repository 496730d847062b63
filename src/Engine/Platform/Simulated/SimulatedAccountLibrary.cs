using Engine.Platform.Java;

namespace Engine.Platform.Simulated;

/// <summary>
/// Stands in for the maker's Android account library on runs without Android. It offers the
/// library's class, methods and answers: after "Init" with the receiver's name, every login request
/// and every name verification is answered after <see cref="SimulatedAccountOptions.DelaySeconds"/> of
/// the engine's real-time clock, on the main thread, as a message to the receiver object, the way the
/// device library answers. What each answer is comes from the options. Role selection is accepted
/// without an answer. After "Destory" the object answers nothing more, not even requests still pending.
/// </summary>
public sealed class SimulatedAccountLibrary
{
    public const string ClassName = "com.game.tarnwick.LibMain";
    public const string FailReason = "simulated login failure";
    public const string CancelReason = "login cancelled by the player";

    private readonly JavaRuntime runtime;

    private SimulatedAccountLibrary(JavaRuntime runtime, SimulatedAccountOptions options)
    {
        this.runtime = runtime;
        Options = options;
    }

    public SimulatedAccountOptions Options { get; }

    /// <summary>The id of the simulated account, the same for every login of this run.</summary>
    public string SdkUID { get; } = "sim-" + Guid.NewGuid().ToString("N")[..12];

    /// <summary>Registers the library's class with <paramref name="runtime"/>.</summary>
    public static SimulatedAccountLibrary Register(JavaRuntime runtime, SimulatedAccountOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        var library = new SimulatedAccountLibrary(runtime, options);
        runtime.Register(new JavaClassDefinition(ClassName).Constructor(0, _ => new Session(library).Peer));
        return library;
    }

    private (string Method, string Payload) LoginAnswer(SimulatedOutcome outcome) => outcome switch
    {
        SimulatedOutcome.Succeed => ("LoginSuccess", SdkUID),
        SimulatedOutcome.Fail => ("LoginFailed", FailReason),
        _ => ("LoginFailed", CancelReason),
    };

    private (string Method, string Payload) VerifyAnswer() => Options.NameVerify switch
    {
        SimulatedVerification.LoginSuccess => ("NVLoginSuccess", string.Empty),
        SimulatedVerification.UserSuccess => ("NVUserSuccess", string.Empty),
        SimulatedVerification.GameSuccess => ("NVGameSuccess", Options.GameSuccessInfo),
        _ => ("NVFail", string.Empty),
    };

    /// <summary>One object of the library class, from "Init" to "Destory".</summary>
    private sealed class Session
    {
        private readonly SimulatedAccountLibrary library;
        private string? receiver;
        private volatile bool destroyed;

        public Session(SimulatedAccountLibrary library)
        {
            this.library = library;
            Peer = new JavaPeer(ClassName)
                .Method("Init", 2, arguments => Init(arguments[1]))
                .Method("Login", 0, _ => Answer(library.LoginAnswer(library.Options.Login)))
                .Method("LoginOneButton", 0, _ => Answer(library.LoginAnswer(library.Options.LoginOneButton)))
                .Method("LoginByRole", 1, _ => Answer(library.LoginAnswer(library.Options.LoginByRole)))
                .Method("SelectRole", 4, _ => Accept())
                .Method("NameVerify", 0, _ => Answer(library.VerifyAnswer()))
                .Method("Destory", 0, _ => Destroy());
        }

        public JavaPeer Peer { get; }

        private object? Init(object? receiverName)
        {
            receiver = receiverName as string ?? throw new JavaException("java.lang.IllegalArgumentException: Init needs the receiver's name");
            return null;
        }

        private object? Accept()
        {
            ReceiverOrThrow();
            return null;
        }

        private object? Destroy()
        {
            destroyed = true;
            return null;
        }

        private object? Answer((string Method, string Payload) answer)
        {
            var target = ReceiverOrThrow();
            var runtime = library.runtime;
            runtime.Post(
                () =>
                {
                    if (!destroyed)
                    {
                        runtime.Deliver(target, answer.Method, answer.Payload);
                    }
                },
                library.Options.DelaySeconds);
            return null;
        }

        private string ReceiverOrThrow()
        {
            if (destroyed)
            {
                throw new JavaException($"java.lang.IllegalStateException: {ClassName} has been destroyed");
            }

            return receiver ?? throw new JavaException($"java.lang.IllegalStateException: {ClassName}.Init has not been called");
        }
    }
}
