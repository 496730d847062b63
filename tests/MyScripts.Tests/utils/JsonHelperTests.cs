/*
 * Pins how UtilsExtend writes JSON with EncodeObject and ToJson, what DecodeJson accepts, and how
 * Format joins the items of a list. Hero and Rank are the sample data that travel through both
 * directions. DecodeJson reports bad input through the log and does not throw, so tests that care
 * about errors attach a LogRecorder before decoding.
 */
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

    /// <summary>
    /// Mixes public fields with a property, so the tests show that both kinds of member are written
    /// and read.
    /// </summary>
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

        // The enum is written as its number (Gold is 2, counting from Bronze = 0), and the
        // property comes before the fields.
        Assert.Equal("""{"Title":null,"name":"勇者","level":3,"rank":2}""", UtilsExtend.EncodeObject(hero));
    }

    [Fact]
    public void Texts_pass_through_and_missing_objects_differ_between_the_two_forms()
    {
        Assert.Equal("abc", UtilsExtend.EncodeObject("abc"));
        Assert.Equal("null", UtilsExtend.EncodeObject(null));
        // For null, ToJson gives empty text where EncodeObject gives the JSON word null. A string
        // passes through either one without quotes.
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

    /// <summary>
    /// The rows vary letter case, numbers sent as strings and a trailing comma; the last combines
    /// them and names the enum value. They must all give the same hero.
    /// </summary>
    [Theory]
    [InlineData("""{"NAME":"勇者","Level":3,"RANK":2,"title":"王"}""")]
    [InlineData("""{"name":"勇者","level":"3","rank":"2","Title":"王"}""")]
    [InlineData("""{"name":"勇者","level":3,"rank":2,"Title":"王",}""")]
    [InlineData("""{"Name":"勇者","level":"3","rank":"Gold","title":"王",}""")]
    public void DecodeJson_reads_what_game_servers_commonly_send(string json)
    {
        using var log = LogRecorder.Attach();

        var hero = UtilsExtend.DecodeJson<Hero>(json);

        Assert.NotNull(hero);
        Assert.Equal(("勇者", 3, Rank.Gold, "王"), (hero.name, hero.level, hero.rank, hero.Title));
        // An empty log shows the text was read directly and not through the error path.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Numbers_written_as_strings_are_read_in_lists_too()
    {
        Assert.Equal([1, 2, 3], UtilsExtend.DecodeJson<int[]>("""[1,"2",3,]""")!);
        // 12345678901 is beyond the range of int, so the quoted number has to be parsed as a long.
        Assert.Equal(new Dictionary<string, long> { ["gold"] = 12345678901 }, UtilsExtend.DecodeJson<Dictionary<string, long>>("""{"gold":"12345678901"}"""));
    }

    [Fact]
    public void Angle_brackets_stay_unescaped_like_Chinese_text_and_the_other_markup_characters_do_not()
    {
        // The name ends in a literal backslash followed by u003C, not in an escape. Blindly
        // replacing that sequence with "<" in the finished JSON would damage it, so the round trip
        // below must return the name unchanged.
        var hero = new Hero { name = "<color=#ff0>勇者</color> & 'x' \\u003C" };

        var json = UtilsExtend.EncodeObject(hero);

        Assert.Equal("""{"Title":null,"name":"<color=#ff0>勇者</color> \u0026 \u0027x\u0027 \\u003C","level":0,"rank":0}""", json);
        Assert.Equal(hero.name, UtilsExtend.DecodeJson<Hero>(json)!.name);
        Assert.Equal("[\"<a>\"]", UtilsExtend.ToJson(new[] { "<a>" }));
    }

    [Fact]
    public void DecodeJson_logs_the_error_followed_by_the_text_and_returns_the_default()
    {
        const string broken = """{"level":"three"}""";
        using var log = LogRecorder.Attach();

        Assert.Null(UtilsExtend.DecodeJson<Hero>(broken));
        // The default of a value type is 0, which callers cannot tell from a decoded 0 except by
        // the log.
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

    /// <summary>
    /// The second argument, "ignored", turns up in none of the expected texts.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lists))]
    public void Format_joins_the_encoded_items_with_commas(System.Collections.IList? list, string expected) =>
        Assert.Equal(expected, UtilsExtend.Format(list, "ignored"));
}
