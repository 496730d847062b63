/*
 * Checks the requests AndroidDelegate makes to the account library and how the library's answers
 * reach the handlers given with them. A request stores its handlers and makes one Java call; an
 * answer comes back as a message sent to the bridge's scene object, whose method name selects the
 * handler. The tests use either the simulated device, which answers on a later frame, or a
 * hand-built library that answers within the call. Handlers write to one list, so both their order
 * and their arguments are compared.
 */
using Engine.Core;
using Engine.Platform.Java;
using Engine.Platform.Simulated;

namespace MyScripts.Tests.platform;

public class AndroidDelegateRequestTests
{
    private readonly List<string> heard = new();

    /// <summary>
    /// Pairs a request with the one call it must log. The handlers are null, which requests have to
    /// accept.
    /// </summary>
    public static TheoryData<Action<AndroidDelegate>, string> Requests => new()
    {
        { b => b.Login(null, null), "com.game.tarnwick.LibMain#Login()" },
        { b => b.LoginOneButton(null, null), "com.game.tarnwick.LibMain#LoginOneButton()" },
        { b => b.LoginByRole("r-7", null, null), "com.game.tarnwick.LibMain#LoginByRole(\"r-7\")" },
        {
            b => b.SelectRole(new RoleInfo { ServerID = "s1", RoleID = "r1", SdkUID = "u1", ChannelID = "c1" }),
            "com.game.tarnwick.LibMain#SelectRole(\"s1\", \"r1\", \"u1\", \"c1\")"
        },
        { b => b.NameVerify(null), "com.game.tarnwick.LibMain#NameVerify()" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_request_makes_its_one_library_call(Action<AndroidDelegate> request, string call)
    {
        var device = new SimulatedDevice();
        var bridge = AndroidDelegate.Instance;
        // The log already holds the calls that started the library, so only later entries are
        // compared.
        var before = device.Calls.Length;

        request(bridge);

        Assert.Equal([call], device.Calls.Skip(before));
    }

    [Fact]
    public void Handlers_are_in_place_when_the_library_answers_during_the_call()
    {
        var host = new EngineHost();
        var runtime = JavaRuntime.Of(host.Context);
        SimulatedPlayer.Register(runtime);
        var answering = new JavaPeer(SimulatedDevice.LibMain).Method("Init", 2, _ => null);
        // Lists the Java method called, the message it answers with and that message's payload.
        // LoginByRole takes an argument, so it is set up separately below.
        foreach (var (method, answer, payload) in new[] { ("Login", "LoginSuccess", "u"), ("LoginOneButton", "LoginFailed", "no"), ("NameVerify", "NVGameSuccess", "i") })
        {
            answering.Method(method, 0, _ =>
            {
                SceneObject.Find("AndroidDelegate")!.SendMessage(answer, payload);
                return null;
            });
        }

        answering.Method("LoginByRole", 1, _ =>
        {
            SceneObject.Find("AndroidDelegate")!.SendMessage("LoginSuccess", "by role");
            return null;
        });
        runtime.Register(new JavaClassDefinition(SimulatedDevice.LibMain).Constructor(0, _ => answering));
        var bridge = AndroidDelegate.Instance;

        // The answer arrives before this call returns, so a handler stored only after the Java
        // call would miss it.
        bridge.Login(u => heard.Add("login " + u), null);
        bridge.LoginOneButton(null, r => heard.Add("one button failed " + r));
        bridge.LoginByRole("r", u => heard.Add("role " + u), null);
        bridge.NameVerify((t, i) => heard.Add($"verify {t} {i}"));

        Assert.Equal(["login u", "one button failed no", "role by role", "verify GameSuccess i"], heard);
    }

    [Fact]
    public void Answers_without_a_handler_of_their_kind_do_nothing()
    {
        // Created for its effect alone: it becomes the current engine, in which Instance then
        // starts.
        new SimulatedDevice();
        var bridge = AndroidDelegate.Instance;
        using var log = LogRecorder.Attach();
        string[] answers = ["LoginSuccess", "LoginFailed", "NVLoginSuccess", "NVUserSuccess", "NVGameSuccess", "NVFail"];

        foreach (var answer in answers)
        {
            bridge.SceneObject.SendMessage(answer, "x");
        }

        // With only a failure handler set, a success must go unheard and unlogged.
        bridge.Login(null, r => heard.Add("failed " + r));
        bridge.SceneObject.SendMessage("LoginSuccess", "x");

        Assert.Empty(heard);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_second_login_takes_over_the_answers_to_the_first()
    {
        var device = new SimulatedDevice();
        var bridge = AndroidDelegate.Instance;
        bridge.Login(u => heard.Add("first " + u), r => heard.Add("first failed " + r));
        // Changes the outcome for the second login only. The first still succeeds, but its answer
        // goes to the second login's success handler, since the later handlers replaced both
        // earlier ones.
        device.Library.Options.Login = SimulatedOutcome.Fail;
        bridge.Login(u => heard.Add("second " + u), r => heard.Add("second failed " + r));

        device.Host.Step(0.5f);

        Assert.Equal(["second " + device.Library.SdkUID, "second failed " + SimulatedAccountLibrary.FailReason], heard);
    }

    [Fact]
    public void Handlers_stay_after_they_fire()
    {
        new SimulatedDevice();
        var bridge = AndroidDelegate.Instance;
        bridge.NameVerify((t, i) => heard.Add($"{t} {i}"));

        bridge.SceneObject.SendMessage("NVGameSuccess", "x");
        bridge.SceneObject.SendMessage("NVFail", "ignored payload");

        // The type passed on is the message name without its NV prefix. NVFail drops its payload,
        // so the handler hears an empty text after "Fail ".
        Assert.Equal(["GameSuccess x", "Fail "], heard);
    }
}
