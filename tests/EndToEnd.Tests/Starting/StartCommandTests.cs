/*
 * Parses command lines and checks which switches the start keeps for itself and which reach the
 * Player. Nothing is started and no folder is touched.
 */
using GameStart;

namespace EndToEnd.Tests.Starting;

/// <summary>A start's own switches as its command line reads them; the Player's pass through.</summary>
public sealed class StartCommandTests
{
    private const string Hint = "run it in Debug";

    /// <summary>
    /// The last line also holds --watch while debugPlayer is false, and help is still the answer.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--headless --help")]
    [InlineData("--watch --update-base x -h")]
    public void Asking_for_help_is_answered_whatever_else_the_line_holds(string line)
    {
        var command = StartCommand.Parse(line.Split(' '), debugPlayer: false, Hint);

        Assert.True(command.Help);
        Assert.Empty(command.PlayerArguments);
    }

    [Theory]
    [InlineData("--headless", false)]
    [InlineData("--fresh --headless", true)]
    public void Fresh_asks_for_an_empty_data_folder_and_is_not_passed_to_the_Player(string line, bool fresh)
    {
        var command = StartCommand.Parse(line.Split(' '), debugPlayer: false, Hint);

        Assert.Equal(fresh, command.Fresh);
        Assert.Equal(["--headless"], command.PlayerArguments);
    }

    /// <summary>
    /// Emptying a named folder would delete files the user keeps there, so the pair is refused
    /// while parsing, before any folder is taken.
    /// </summary>
    [Fact]
    public void Fresh_never_empties_a_data_folder_the_user_names() =>
        Assert.Throws<ArgumentException>(() => StartCommand.Parse(["--fresh", "--data", "/home/me/game"], debugPlayer: false, Hint));
}
