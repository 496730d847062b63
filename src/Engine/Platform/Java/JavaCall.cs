using System.Globalization;

namespace Engine.Platform.Java;

/// <summary>
/// One call that reached the Java side, as it was made: the class, the member and the arguments in
/// order. <see cref="ToString"/> gives a compact line so a sequence of calls reads (and compares) as
/// text: <c>new a.B()</c>, <c>a.B.make(1)</c>, <c>a.B.field</c>, <c>a.B#Login("x")</c>.
/// </summary>
public sealed class JavaCall
{
    /// <summary>The member name the Java side gives every constructor.</summary>
    public const string ConstructorName = "<init>";

    public JavaCall(JavaCallKind kind, string className, string member, IReadOnlyList<object?> arguments)
    {
        Kind = kind;
        ClassName = className;
        Member = member;
        Arguments = arguments;
    }

    public JavaCallKind Kind { get; }

    public string ClassName { get; }

    /// <summary>The method or field name; <see cref="ConstructorName"/> for a constructor.</summary>
    public string Member { get; }

    public IReadOnlyList<object?> Arguments { get; }

    public override string ToString() => Kind switch
    {
        JavaCallKind.Construct => $"new {ClassName}({FormatArguments()})",
        JavaCallKind.Static => $"{ClassName}.{Member}({FormatArguments()})",
        JavaCallKind.StaticField => $"{ClassName}.{Member}",
        _ => $"{ClassName}#{Member}({FormatArguments()})",
    };

    private string FormatArguments() => string.Join(", ", Arguments.Select(FormatArgument));

    private static string FormatArgument(object? argument) => argument switch
    {
        null => "null",
        string text => $"\"{text}\"",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => argument.ToString() ?? string.Empty,
    };
}
