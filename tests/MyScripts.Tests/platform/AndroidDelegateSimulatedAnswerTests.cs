/*
 * Checks that answers from the simulated account library travel through AndroidDelegate to the
 * caller's handlers, once, at the right frame and inside the engine loop. A test sets an outcome
 * in the device's options, calls the bridge and then steps the virtual clock. The handlers write
 * to the shared heard list through Hear, and AssertHeardOnlyAfterTheDelay does the stepping and
 * compares the list.
 */
using Engine.Core;
using Engine.Platform.Simulated;

namespace MyScripts.Tests.platform;

public class AndroidDelegateSimulatedAnswerTests
{
    private readonly SimulatedDevice device = new();
    private readonly List<(string What, int Frame, bool InFrame)> heard = new();
    private readonly AndroidDelegate bridge = AndroidDelegate.Instance;

    public static TheoryData<string, SimulatedOutcome, string> LoginCases
    {
        get
        {
            // Built without a device, so the account id is not known here; {uid} holds its place
            // until the test swaps in the library's SdkUID.
            var cases = new TheoryData<string, SimulatedOutcome, string>();
            foreach (var kind in new[] { "Login", "LoginOneButton", "LoginByRole" })
            {
                cases.Add(kind, SimulatedOutcome.Succeed, "success {uid}");
                cases.Add(kind, SimulatedOutcome.Fail, "failed " + SimulatedAccountLibrary.FailReason);
                cases.Add(kind, SimulatedOutcome.Cancel, "failed " + SimulatedAccountLibrary.CancelReason);
            }

            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(LoginCases))]
    public void Each_login_outcome_reaches_its_handler_on_the_main_thread_after_the_delay(string kind, SimulatedOutcome outcome, string expected)
    {
        var options = device.Library.Options;
        Action<string> succ = u => Hear("success " + u);
        Action<string> fail = r => Hear("failed " + r);
        switch (kind)
        {
            case "Login":
                options.Login = outcome;
                bridge.Login(succ, fail);
                break;
            case "LoginOneButton":
                options.LoginOneButton = outcome;
                bridge.LoginOneButton(succ, fail);
                break;
            default:
                options.LoginByRole = outcome;
                bridge.LoginByRole("r1", succ, fail);
                break;
        }

        AssertHeardOnlyAfterTheDelay(expected.Replace("{uid}", device.Library.SdkUID));
    }

    [Theory]
    [InlineData(SimulatedVerification.LoginSuccess, "LoginSuccess ")]
    [InlineData(SimulatedVerification.UserSuccess, "UserSuccess ")]
    [InlineData(SimulatedVerification.GameSuccess, "GameSuccess age 18")]
    [InlineData(SimulatedVerification.Fail, "Fail ")]
    public void Each_verification_answer_reaches_the_verification_handler_after_the_delay(SimulatedVerification answer, string expected)
    {
        device.Library.Options.NameVerify = answer;
        // Set for all four answers but expected only with GameSuccess; the others end in the space
        // that the handler's format puts after the type.
        device.Library.Options.GameSuccessInfo = "age 18";

        bridge.NameVerify((type, info) => Hear($"{type} {info}"));

        AssertHeardOnlyAfterTheDelay(expected);
    }

    [Fact]
    public void The_same_account_id_comes_back_for_every_login()
    {
        bridge.Login(u => Hear(u), null);
        // One step of 0.5 s covers the whole delay, so the first login has answered before the
        // second starts.
        device.Host.Step(0.5f);
        bridge.LoginOneButton(u => Hear(u), null);
        device.Host.Step(0.5f);

        Assert.Equal([device.Library.SdkUID, device.Library.SdkUID], heard.Select(h => h.What));
    }

    /// <summary>
    /// Frame and InFrame are read while the handler runs, so they record the moment of delivery and
    /// not that of the assertion.
    /// </summary>
    private void Hear(string what) => heard.Add((what, Time.FrameCount, device.Host.Context.Loop.InFrame));

    private void AssertHeardOnlyAfterTheDelay(string expected)
    {
        // Four steps reach 0.4 s, short of the 0.5 s delay. The fifth reaches it and the sixth
        // gives a repeated answer the chance to show up, hence exactly one entry, at frame 5. The
        // frame number is absolute, so a test must not step the host before calling this.
        device.Host.Steps(4, 0.1f);
        Assert.Empty(heard);

        device.Host.Steps(2, 0.1f);

        Assert.Equal([(expected, 5, true)], heard);
    }
}
