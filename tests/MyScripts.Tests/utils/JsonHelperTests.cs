using Engine.Core;

namespace MyScripts.Tests.utils;

public class JsonHelperTests
{
    public enum Rank
    {
        Bronze,
        Silver,
        Gold,
    }

    public class Hero
    {
        public string? name;
        public int level;
        public Rank rank;

        public string? Title { get; set; }
    }

    [Fact]
    public void EncodeObject_writes_compact_json_with_fields_and_properties()
    {
        var hero = new Hero { name = "勇者", level = 3, rank = Rank.Gold };

        Assert.Equal("""{"Title":null,"name":"勇者","level":3,"rank":2}""", UtilsExtend.EncodeObject(hero));
    }

    [Fact]
    public void Texts_pass_through_and_missing_objects_differ_between_the_two_forms()
    {
        Assert.Equal("abc", UtilsExtend.EncodeObject("abc"));
        Assert.Equal("null", UtilsExtend.EncodeObject(null));
        Assert.Equal(string.Empty, UtilsExtend.ToJson(null));
        Assert.Equal("abc", UtilsExtend.ToJson("abc"));
        Assert.Equal("[1,2]", UtilsExtend.ToJson(new[] { 1, 2 }));
    }

    [Fact]
    public void DecodeJson_reads_what_EncodeObject_wrote()
    {
        var hero = new Hero { name = "a\"b", level = -7, rank = Rank.Silver, Title = "王" };

        var copy = UtilsExtend.DecodeJson<Hero>(UtilsExtend.EncodeObject(hero));

        Assert.NotNull(copy);
        Assert.Equal(("a\"b", -7, Rank.Silver, "王"), (copy.name, copy.level, copy.rank, copy.Title));
    }

    [Fact]
    public void DecodeJson_logs_the_error_followed_by_the_text_and_returns_the_default()
    {
        const string broken = """{"level":"three"}""";
        using var log = LogRecorder.Attach();

        Assert.Null(UtilsExtend.DecodeJson<Hero>(broken));
        Assert.Equal(0, UtilsExtend.DecodeJson<int>("not json"));

        var errors = log.Texts(LogLevel.Error);
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("System.Text.Json.JsonException", errors[0]);
        Assert.EndsWith(broken, errors[0]);
        Assert.EndsWith("not json", errors[1]);
    }

    public static TheoryData<System.Collections.IList?, string> Lists => new()
    {
        { null, "" },
        { new List<int>(), "" },
        { new List<int> { 1, 2, 3 }, "1,2,3" },
        { new List<string> { "a", "b" }, "a,b" },
        { new List<string> { ",a", "b," }, "a,b" }, // the commas at both ends of the whole text go
        { new object?[] { null, 1.5 }, "null,1.5" },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Format_joins_the_encoded_items_with_commas(System.Collections.IList? list, string expected) =>
        Assert.Equal(expected, UtilsExtend.Format(list, "ignored"));
}
