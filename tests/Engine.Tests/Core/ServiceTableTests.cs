using Engine.Core;
using Engine.Input;

namespace Engine.Tests.Core;

public class ServiceTableTests
{
    private const int Rounds = 500;

    [Fact]
    public void Two_threads_asking_for_a_new_service_at_once_get_one_instance_made_once()
    {
        for (var round = 0; round < Rounds; round++)
        {
            var table = new ServiceTable();
            var made = 0;

            var (first, second) = AtOnce(() => table.GetOrAdd(() =>
            {
                Interlocked.Increment(ref made);
                return new Counted();
            }));

            Assert.Same(first, second);
            Assert.Equal(1, made);
        }
    }

    [Fact]
    public void Input_asked_for_from_two_threads_at_once_is_read_once_a_frame()
    {
        var host = new EngineHost();

        var (first, second) = AtOnce(() => InputState.Of(host.Context));
        var source = new CountingSource();
        first.Source = source;
        host.Step();

        Assert.Same(first, second);
        Assert.Equal(1, source.Reads);
    }

    [Fact]
    public void A_service_made_while_another_is_being_made_joins_it_and_a_set_one_replaces_it()
    {
        var table = new ServiceTable();
        var outer = table.GetOrAdd(() => new Pair(table.Get<Counted>()));

        Assert.Same(outer.Inner, table.Get<Counted>());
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

    // Runs ask on two threads released together, so both reach the table in the same moment.
    private static (T First, T Second) AtOnce<T>(Func<T> ask)
        where T : class
    {
        using var start = new Barrier(2);
        var results = new T?[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            results[i] = ask();
        })).ToArray();
        Array.ForEach(threads, thread => thread.Start());
        Array.ForEach(threads, thread => thread.Join());
        return (results[0]!, results[1]!);
    }

    private sealed class Counted;

    private sealed record Pair(Counted Inner);

    private sealed class CountingSource : IInputSource
    {
        public int Reads { get; private set; }

        public void Read(InputSample sample) => Reads++;
    }
}
