using Kestrin.Balance;

namespace Game.Tests.match;

/// <summary>The balance tool's table: its interval, its figures, and its counts carried from a worker in one line.</summary>
public sealed class SideTableTests
{
    /// <summary>The 95% Wilson interval of a share, against figures worked by hand.</summary>
    [Theory]
    [InlineData(50, 100, 0.4038, 0.5962)]
    [InlineData(0, 10, 0.0, 0.2775)]
    [InlineData(10, 10, 0.7225, 1.0)]
    [InlineData(206, 377, 0.4959, 0.5960)]
    [InlineData(0, 0, 0.0, 1.0)]
    public void TheShareIntervalIsWilsons(int hits, int count, double low, double high)
    {
        var (l, h) = SideTable.Wilson(hits, count);
        Assert.Equal(low, l, 4);
        Assert.Equal(high, h, 4);
    }

    /// <summary>
    /// Matches added up: wins, draws and heavy defeats by side, and the kick-off figures; a worker's line read back
    /// and added to another table gives the same table, count for count.
    /// </summary>
    [Fact]
    public void MatchesAddUpAndAWorkersLineCarriesEveryCount()
    {
        var table = new SideTable();
        table.Add(new SideResult(1, 6, 4, 10, true, 1, 0, 8, 7, 1, 2));
        table.Add(new SideResult(5, 0, 9, 3, true, 2, 5, 6, 5, 4, 0));
        table.Add(new SideResult(2, 2, 5, 5, false, 3, 3, 5, 4, 2, 1));

        Assert.Equal((1, 1, 1), (table.Wins1, table.Wins2, table.Draws));
        Assert.Equal((1, 1), (table.HeavyDefeats1, table.HeavyDefeats2));
        Assert.Equal(7 / 16.0, table.KickerScoresNext, 6);
        Assert.Equal(3 / 19.0, table.QuickAnswerShare, 6);
        Assert.Equal((8, 8, 1.0), (table.Goals1, table.Goals2, table.GoalRatio1));

        var carried = new SideTable();
        carried.Add(SideTable.Parse(table.ToLine()));
        Assert.Equal(table.ToLine(), carried.ToLine());
        Assert.Equal(table.ToString(), carried.ToString());
        Assert.Equal(1, carried.Unfinished);
    }

    /// <summary>
    /// The tool's command line: numbers in order, the pilot's word anywhere, and every value it cannot use refused
    /// with the value named, where reading it used to throw or divide by a job count of 0.
    /// </summary>
    [Theory]
    [InlineData("", 200, 1, 3, false, "")]
    [InlineData("400 1 4 pilot", 400, 1, 4, true, "")]
    [InlineData("8 pilot", 8, 1, 3, true, "")]
    [InlineData("8 -5 2", 8, -5, 2, false, "")]
    [InlineData("x", 0, 0, 0, false, "matches must be a whole number of at least 1, not 'x'")]
    [InlineData("0", 0, 0, 0, false, "matches must be a whole number of at least 1, not '0'")]
    [InlineData("8 1 0", 0, 0, 0, false, "jobs must be a whole number of at least 1, not '0'")]
    [InlineData("8 one", 0, 0, 0, false, "first seed must be a whole number, not 'one'")]
    [InlineData("8 1 2 3", 0, 0, 0, false, "unexpected argument '3'")]
    public void TheCommandLineIsReadOrRefusedByName(string line, int matches, int first, int jobs, bool pilot, string refusal)
    {
        var arguments = BalanceArguments.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), 3, out var error);

        Assert.Equal(refusal, error);
        Assert.Equal(refusal == "" ? new BalanceArguments(matches, first, jobs, pilot) : null, arguments);
    }
}
