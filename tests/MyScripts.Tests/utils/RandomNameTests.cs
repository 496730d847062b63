/*
 * Checks the private name tables, the random names joined from them, and the ids cut from GUIDs.
 * The tables are read by reflection, and their size, order and lack of duplicates are pinned
 * because a seeded generator repeats the same names only while the tables stay as they are. Tests
 * of random names first make a seeded engine context current, as the names are drawn from its
 * generator.
 */
using System.Reflection;
using Engine.Core;

namespace MyScripts.Tests.utils;

public class RandomNameTests
{
    [Theory]
    [InlineData("firName", 283)]
    [InlineData("manSecond", 449)]
    [InlineData("womanSecond", 1444)]
    public void Name_tables_have_their_full_size_without_duplicates(string field, int size)
    {
        var table = Table(field);
        Assert.Equal(size, table.Length);
        Assert.Equal(size, table.Distinct().Count());
        Assert.All(table, name => Assert.InRange(name.Length, 1, 2));
    }

    [Theory]
    [InlineData("firName", 218, 65, "安", "左师")]
    [InlineData("manSecond", 118, 331, "之玉", "雁")]
    [InlineData("womanSecond", 96, 1348, "醉易", "苞络")]
    public void Name_tables_keep_their_stored_order(string field, int singles, int doubles, string first, string last)
    {
        // The two length counts add up to the table's full size, for example 218 + 65 = 283
        // surnames.
        var table = Table(field);
        Assert.Equal(first, table[0]);
        Assert.Equal(last, table[^1]);
        Assert.Equal(singles, table.Count(name => name.Length == 1));
        Assert.Equal(doubles, table.Count(name => name.Length == 2));
    }

    [Theory]
    [InlineData(true, "manSecond")]
    [InlineData(false, "womanSecond")]
    public void RandomName_joins_a_surname_and_a_given_name(bool man, string givenField)
    {
        new EngineContext(randomSeed: 7).MakeCurrent();
        var surnames = Table("firName");
        var given = Table(givenField);
        for (var i = 0; i < 500; i++)
        {
            var name = UtilsExtend.RandomName(man);
            Assert.InRange(name.Length, 2, 4);
            // Where the surname ends is not known, since either part may have one or two
            // characters. Each surname that starts the name is tried, and the rest must be a given
            // name of the chosen table.
            Assert.Contains(surnames, s => name.StartsWith(s, StringComparison.Ordinal) && given.Contains(name[s.Length..]));
        }
    }

    [Fact]
    public void RandomName_follows_the_engine_random_generator()
    {
        new EngineContext(randomSeed: 42).MakeCurrent();
        var first = Enumerable.Range(0, 20).Select(_ => UtilsExtend.RandomName(false)).ToArray();
        // A new context with the same seed starts the sequence again; without it the second batch
        // would carry on where the first stopped.
        new EngineContext(randomSeed: 42).MakeCurrent();
        var second = Enumerable.Range(0, 20).Select(_ => UtilsExtend.RandomName(false)).ToArray();
        Assert.Equal(first, second);
    }

    [Fact]
    public void UUID_gives_distinct_values_from_the_first_eight_guid_bytes()
    {
        var ids = Enumerable.Range(0, 200).Select(_ => UtilsExtend.UUID()).ToArray();
        Assert.Equal(ids.Length, ids.Distinct().Count());

        // The eighth byte is the high byte of the GUID's version field, so a random (version 4)
        // GUID always gives a positive id whose top four bits are 0100.
        Assert.All(ids, id => Assert.Equal(4, (int)((ulong)id >> 60)));
    }

    /// <summary>
    /// The field is found by its name at run time, so renaming a table breaks these tests without a
    /// compile error.
    /// </summary>
    private static string[] Table(string field) =>
        (string[])typeof(UtilsExtend).GetField(field, BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;
}
