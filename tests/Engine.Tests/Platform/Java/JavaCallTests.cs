/*
 * Exercises the bridge through which engine code calls Java classes that are simulated by
 * registered definitions. The constructor registers x.Counter with the runtime of this test's
 * host, and JavaObject and JavaClass then find it by name through the current engine. Members are
 * matched by name and argument count, each call is logged in runtime.Calls, and a missing member
 * or wrong result type surfaces as a JavaException carrying the Java error text. State sits in the
 * peers, so a counter keeps its value between calls.
 */
using Engine.Core;
using Engine.Platform.Java;

namespace Engine.Tests.Platform.Java;

public class JavaCallTests
{
    private readonly EngineHost host = new();
    private readonly JavaRuntime runtime;
    private readonly List<object?[]> staticArguments = new();

    public JavaCallTests()
    {
        runtime = JavaRuntime.Of(host.Context);
        // Created once, outside the lambda, so each read of the shared field yields the same peer.
        var shared = new JavaPeer("x.Shared");
        runtime.Register(new JavaClassDefinition("x.Counter")
            .Constructor(0, _ => CounterPeer(0))
            .Constructor(1, a => CounterPeer((int)a[0]!))
            .StaticMethod("make", 2, a =>
            {
                staticArguments.Add(a);
                return CounterPeer((int)a[0]! + (int)a[1]!);
            })
            .StaticMethod("name", 0, _ => "counter")
            .StaticField("shared", () => shared)
            .StaticField("nothing", () => null));
    }

    [Fact]
    public void Every_call_is_recorded_in_order_with_its_arguments()
    {
        var counter = new JavaObject("x.Counter", 5);
        // The counter's add uses only its first argument, but it is registered with three, so
        // three must be passed; the string and the null show how the log prints them.
        counter.Call("add", 2, "two", null);
        var made = new JavaClass("x.Counter").CallStatic<JavaObject>("make", 1, 2);
        new JavaClass("x.Counter").GetStatic<JavaObject>("shared");
        made!.Call<int>("get");

        Assert.Equal(
            ["new x.Counter(5)", "x.Counter#add(2, \"two\", null)", "x.Counter.make(1, 2)", "x.Counter.shared", "x.Counter#get()"],
            runtime.Calls.Select(c => c.ToString()));
        // Index 0 holds the construction of the counter, so its first method call is at index 1.
        var add = runtime.Calls[1];
        Assert.Equal((JavaCallKind.Instance, "x.Counter", "add"), (add.Kind, add.ClassName, add.Member));
        Assert.Equal([2, "two", null], add.Arguments);
        Assert.Equal(JavaCall.ConstructorName, runtime.Calls[0].Member);
    }

    [Fact]
    public void Results_come_back_typed_and_java_objects_as_references()
    {
        var counter = new JavaObject("x.Counter");
        counter.Call("add", 4, "four", null);
        Assert.Equal(4, counter.Call<int>("get"));

        var made = new JavaClass("x.Counter").CallStatic<JavaObject>("make", 1, 2)!;
        Assert.Equal("x.Counter", made.ClassName);
        Assert.Equal(3, made.Call<int>("get"));
        Assert.Equal("counter", new JavaClass("x.Counter").CallStatic<string>("name"));
        Assert.Equal("x.Shared", new JavaClass("x.Counter").GetStatic<JavaObject>("shared")!.ClassName);
        Assert.Null(new JavaClass("x.Counter").GetStatic<JavaObject>("nothing"));
        // Setting the value to 0 is itself the lambda's result, so the counter that stood at 4
        // returns 0.
        Assert.Equal(0, counter.Call<int>("reset"));
    }

    [Fact]
    public void The_call_is_recorded_before_the_java_side_runs_it()
    {
        var seen = new List<int>();
        // The probe reads the log's length from inside its own method. It sees 2, the constructor
        // and the running call, so the entry is written before the peer's code starts.
        runtime.Register(new JavaClassDefinition("x.Probe")
            .Constructor(0, _ => new JavaPeer("x.Probe").Method("look", 0, _ => { seen.Add(runtime.Calls.Count); return null; })));
        new JavaObject("x.Probe").Call("look");
        Assert.Equal([2], seen);
    }

    /// <summary>
    /// Each row holds a call that runs only inside Assert.Throws, after the test's constructor has
    /// registered x.Counter. Being static, the rows can't reach the runtime field and rely on the
    /// current engine instead.
    /// </summary>
    public static TheoryData<Action, string> Failures => new()
    {
        { () => new JavaObject("x.Missing"), "java.lang.ClassNotFoundException: x.Missing" },
        { () => new JavaClass("x.Missing"), "java.lang.ClassNotFoundException: x.Missing" },
        { () => new JavaObject("x.Counter", 1, 2), "java.lang.NoSuchMethodError: no method '<init>' taking 2 argument(s) in class x.Counter" },
        { () => new JavaObject("x.Counter").Call("get", 1), "java.lang.NoSuchMethodError: no method 'get' taking 1 argument(s) in class x.Counter" },
        { () => new JavaObject("x.Counter").Call("fly"), "java.lang.NoSuchMethodError: no method 'fly' taking 0 argument(s) in class x.Counter" },
        { () => new JavaClass("x.Counter").CallStatic("make", 1), "java.lang.NoSuchMethodError: no method 'make' taking 1 argument(s) in class x.Counter" },
        { () => new JavaClass("x.Counter").GetStatic<int>("size"), "java.lang.NoSuchFieldError: no static field 'size' in class x.Counter" },
        { () => new JavaObject("x.Counter").Call<string>("get"), "java.lang.ClassCastException: Int32 cannot be returned as String" },
        { () => new JavaClass("x.Counter").GetStatic<string>("shared"), "java.lang.ClassCastException: x.Shared cannot be returned as String" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void What_the_java_side_lacks_fails_with_its_java_error(Action call, string message)
    {
        Assert.Equal(message, Assert.Throws<JavaException>(call).Message);
    }

    [Fact]
    public void A_class_name_registers_once_and_only_in_its_own_engine()
    {
        Assert.Throws<ArgumentException>(() => runtime.Register(new JavaClassDefinition("x.Counter")));
        Assert.Same(runtime, JavaRuntime.Current);

        // Building a second host switches the current engine, whose runtime has no x.Counter
        // registered; the class is found again once the first context is made current.
        var other = new EngineHost();
        Assert.NotSame(runtime, JavaRuntime.Current);
        Assert.Throws<JavaException>(() => new JavaClass("x.Counter"));
        host.Context.MakeCurrent();
        Assert.Equal("x.Counter", new JavaClass("x.Counter").ClassName);
        // The failed lookup of x.Counter in the second engine left no entry in its log.
        Assert.Empty(JavaRuntime.Of(other.Context).Calls);
    }

    /// <summary>
    /// Each call captures its own value variable, so peers don't share a count. The lambdas return
    /// the result of their assignment: add on a counter at 5 with 2 stores and returns 7.
    /// </summary>
    private static JavaPeer CounterPeer(int start)
    {
        var value = start;
        return new JavaPeer("x.Counter")
            .Method("add", 3, a => value += (int)a[0]!)
            .Method("get", 0, _ => value)
            .Method("reset", 0, _ => value = 0);
    }
}
