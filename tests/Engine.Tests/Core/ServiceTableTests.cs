/*
 * Checks that ServiceTable makes a service once, even when two threads ask together, and how
 * nested, replaced and failed makings behave. AtOnce runs the racing tests: two threads meet at a
 * barrier before every round, ask for the same thing, and their answers come back in pairs for
 * comparison.
 */
using Engine.Core;
using Engine.Input;

namespace Engine.Tests.Core;

public class ServiceTableTests
{
    private const int Rounds = 500;
    private const int EngineRounds = 200;

    [Fact]
    public void Two_threads_asking_for_a_new_service_at_once_get_one_instance_made_once()
    {
        // Each round needs a fresh table, because only the first ask for a service makes it.
        var tables = Enumerable.Range(0, Rounds).Select(_ => new ServiceTable()).ToArray();
        var made = new int[Rounds];

        var results = AtOnce(Rounds, round => tables[round].GetOrAdd(() =>
        {
            // Should two makings overlap, a plain increment could lose one and hide the failure.
            Interlocked.Increment(ref made[round]);

            // A making that takes a moment, as a real service's does, so the other asker arrives meanwhile.
            Thread.SpinWait(200);
            return new Counted();
        }));

        Assert.All(results, pair => Assert.Same(pair.First, pair.Second));
        Assert.All(made, count => Assert.Equal(1, count));
    }

    [Fact]
    public void Input_asked_for_from_two_threads_at_once_is_read_once_a_frame()
    {
        var hosts = Enumerable.Range(0, EngineRounds).Select(_ => new EngineHost()).ToArray();

        var results = AtOnce(EngineRounds, round => InputState.Of(hosts[round].Context));

        for (var round = 0; round < EngineRounds; round++)
        {
            var (first, second) = results[round];
            var source = new CountingSource();
            first.Source = source;
            hosts[round].Step();

            Assert.Same(first, second);
            Assert.Equal(1, source.Reads);
        }
    }

    [Fact]
    public void A_service_made_while_another_is_being_made_joins_it_and_a_set_one_replaces_it()
    {
        var table = new ServiceTable();
        // The factory asks the same table for Counted while Pair is still being made, so a nested
        // ask must neither block nor leave a second Counted behind.
        var outer = table.GetOrAdd(() => new Pair(table.Get<Counted>()));

        Assert.Same(outer.Inner, table.Get<Counted>());
        // The factory throws if it is called, proving that the stored Pair is returned without a
        // new making.
        Assert.Same(outer, table.GetOrAdd<Pair>(() => throw new InvalidOperationException("made twice")));

        var standIn = new Counted();
        table.Set(standIn);

        Assert.Same(standIn, table.Get<Counted>());
    }

    [Fact]
    public void A_failed_making_leaves_no_service_behind_so_the_next_ask_makes_it()
    {
        var table = new ServiceTable();

        Assert.Throws<InvalidOperationException>(() => table.GetOrAdd<Counted>(() => throw new InvalidOperationException("no disk")));

        Assert.NotNull(table.Get<Counted>());
    }

    // Two threads meet before every round, so both reach the table in the same moment, round after round.
    private static (T First, T Second)[] AtOnce<T>(int rounds, Func<int, T> ask)
        where T : class
    {
        using var start = new Barrier(2);
        // Each thread writes only its own row, so the array needs no lock; the joins below ensure
        // all results are in before they are read.
        var results = new T?[2, rounds];
        var threads = Enumerable.Range(0, 2).Select(side => new Thread(() =>
        {
            for (var round = 0; round < rounds; round++)
            {
                start.SignalAndWait();
                results[side, round] = ask(round);
            }
        })).ToArray();
        Array.ForEach(threads, thread => thread.Start());
        Array.ForEach(threads, thread => thread.Join());
        return Enumerable.Range(0, rounds).Select(round => (results[0, round]!, results[1, round]!)).ToArray();
    }

    private sealed class Counted;

    private sealed record Pair(Counted Inner);

    private sealed class CountingSource : IInputSource
    {
        public int Reads { get; private set; }

        public void Read(InputSample sample) => Reads++;
    }
}
