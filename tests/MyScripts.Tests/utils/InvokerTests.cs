/*
 * Checks the coroutine made by UtilsExtend.Invoker, which waits out a delay if there is one, calls
 * the function once and then yields what it returned. Two tests step the enumerator by hand with
 * just an engine context current. The third hands it to a RoutineRunner on a started host, so that
 * simulated frames drive the waits.
 */
using System.Collections;
using Engine.Core;

namespace MyScripts.Tests.utils;

public class InvokerTests
{
    [Fact]
    public void Without_a_delay_the_action_runs_in_the_first_step_and_its_result_is_waited_for()
    {
        new EngineContext().MakeCurrent();
        var calls = 0;
        var wait = new WaitForSeconds(2f);

        var routine = UtilsExtend.Invoker(() =>
        {
            calls++;
            return wait;
        }, 0f);

        Assert.True(routine.MoveNext());
        Assert.Equal(1, calls);
        Assert.Same(wait, routine.Current);
        Assert.False(routine.MoveNext());
    }

    [Fact]
    public void A_delay_is_game_time_and_comes_before_the_call()
    {
        var host = new EngineHost();
        host.Start();
        var runner = new SceneObject("runner").AddComponent<RoutineRunner>();
        var calls = 0;

        var routine = runner.StartRoutine(UtilsExtend.Invoker(() =>
        {
            calls++;
            return new WaitForSeconds(0.5f);
        }, 1f));

        // Four steps reach 0.8 s, short of the 1 s delay. Two more reach 1.2 s: the call has
        // happened, but the 0.5 s wait it returned still holds the routine open.
        host.Steps(4, 0.2f);
        Assert.Equal(0, calls);
        host.Steps(2, 0.2f);
        Assert.Equal(1, calls);
        Assert.False(routine.IsDone);
        host.Steps(4, 0.2f);
        Assert.True(routine.IsDone);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_missing_action_only_waits()
    {
        new EngineContext().MakeCurrent();

        IEnumerator routine = UtilsExtend.Invoker<object>(null, 0.5f);

        Assert.True(routine.MoveNext());
        Assert.IsType<WaitForSeconds>(routine.Current);
        // Without a function the second yield still takes place, carrying null in place of a
        // result.
        Assert.True(routine.MoveNext());
        Assert.Null(routine.Current);
        Assert.False(routine.MoveNext());
    }

    private sealed class RoutineRunner : Behaviour;
}
