/*
 * Hands --play values to CommandLine.Parse, which returns a parsed line and an error. An accepted
 * value must give no error and the expected stage and quest, where a plain stage has a null quest
 * and infinite gives stage 1. A refused one must give a null line and an error that names the
 * switch.
 */
using Vexlo.Desktop;
using static Vexlo.GamePlayManager;

namespace Vexlo.Desktop.Tests;

public class PlaySwitchTests
{
    [Theory]
    [InlineData("stage:12", 12, null)]
    [InlineData("quest:hidden:7", 7, QuestType.hidden)]
    [InlineData("quest:time:30", 30, QuestType.time)]
    [InlineData("quest:move:99999", 99999, QuestType.move)]
    [InlineData("infinite", 1, QuestType.infinite)]
    public void PlayNamesTheStageAndTheChallenge(string value, int stage, QuestType? quest)
    {
        var (line, error) = CommandLine.Parse(["--play", value]);
        Assert.Null(error);
        Assert.Equal((stage, quest), (line!.PlayStage, line.PlayQuest));
    }

    /// <summary>
    /// Stage 0 and 100000 lie just outside the accepted numbers, while the other rows have a
    /// missing, extra or unreadable part.
    /// </summary>
    [Theory]
    [InlineData("stage:0")]
    [InlineData("stage:100000")]
    [InlineData("stage:-3")]
    [InlineData("quest:infinite:5")]
    [InlineData("quest:time")]
    [InlineData("quest:time:5:6")]
    [InlineData("time:5")]
    [InlineData("stage:x")]
    [InlineData("infinite:3")]
    public void AMalformedPlayIsRefused(string value)
    {
        var (line, error) = CommandLine.Parse(["--play", value]);
        Assert.Null(line);
        Assert.Contains("--play", error);
    }
}
