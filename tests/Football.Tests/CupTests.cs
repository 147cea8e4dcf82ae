using System.Text.Json;
using Football.Cup;
using Football.Hosting;
using Football.Match;

namespace Football.Tests;

public class CupTests
{
    // Matches of one real minute each: few goals, so this seed's cup has a tie won in extra time and shoot-outs.
    const int DrawnTiesSeed = 4, ShortMatch = 1;

    static HeadlessCup.Options ShortCup(CupStore store = null, CupState resume = null) => new()
    {
        Seed = DrawnTiesSeed, MatchMinutes = ShortMatch, Store = store, Resume = resume,
    };

    static string TempFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "football-cup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void A_whole_cup_plays_eight_teams_through_extra_time_and_shoot_outs_to_one_winner_and_repeats_for_its_seed()
    {
        var report = HeadlessCup.Run(ShortCup());
        var ties = report.Ties;
        Assert.Equal(7, ties.Count);
        var drawn = ties.Take(4).SelectMany(t => new[] { t.Home, t.Away }).ToList();
        Assert.Equal(8, drawn.Distinct().Count());
        Assert.Contains(report.UserTeam, drawn);
        // The user's team plays at home, where the controls steer.
        Assert.DoesNotContain(ties, t => t.Away == report.UserTeam);

        // Each round is made of the winners of the one before, and the final's winner wins the cup.
        Assert.Equal(new[] { ties[0].Winner, ties[1].Winner, ties[2].Winner, ties[3].Winner }.Order(),
            new[] { ties[4].Home, ties[4].Away, ties[5].Home, ties[5].Away }.Order());
        Assert.Equal(new[] { ties[4].Winner, ties[5].Winner }.Order(), new[] { ties[6].Home, ties[6].Away }.Order());
        Assert.Equal(ties[6].Winner, report.Winner);

        foreach (var t in ties)
        {
            var m = t.Match;
            Assert.Empty(m.Exceptions);
            bool level = m.ScoreLocal == m.ScoreVisiting;
            if (!t.ExtraTime)
            {
                Assert.Equal(("95:00", 2), (m.Clock, m.Halves));
                Assert.False(level, t.Line);
            }
            else Assert.Equal(("125:00", 4), (m.Clock, m.Halves)); // two halves of 15 clock minutes more
            Assert.Equal(level, t.ShootOutHome.HasValue);
            if (level) Assert.Equal(t.ShootOutHome > t.ShootOutAway ? t.Home : t.Away, t.Winner);
            else Assert.Equal(m.ScoreLocal > m.ScoreVisiting ? t.Home : t.Away, t.Winner);
        }
        Assert.Contains(ties, t => t.ExtraTime && !t.ShootOutHome.HasValue);
        Assert.Contains(ties, t => t.ShootOutHome.HasValue);

        var again = HeadlessCup.Run(ShortCup());
        Assert.Equal(ties.Select(t => t.Line), again.Ties.Select(t => t.Line));
    }

    // Kicks in order, home first: S scored, x saved or missed.
    [Theory]
    [InlineData("SSSxSx", true, false)]       // 3-1 after three each: the away side can still draw level
    [InlineData("SSSxSxS", true, true)]       // 4-1 with two away kicks left: over before the fifth round
    [InlineData("SxSxSx", true, true)]        // 3-0 with two kicks each left: the away side cannot catch up
    [InlineData("SSSSSSSSSS", false, false)]  // 5-5: sudden death
    [InlineData("SSSSSSSSSSSx", true, true)]  // sudden death: home scores, away misses
    [InlineData("SSSSSSSSSSS", false, false)] // home scored its sixth; away still to kick
    [InlineData("xSxSxS", false, true)]       // 0-3 with two home kicks left: home can reach 2 only
    public void A_shoot_out_ends_when_one_side_cannot_catch_up_or_after_a_round_of_sudden_death(string kicks, bool homeAhead, bool decided)
    {
        var s = new ShootOut();
        foreach (char k in kicks) s.Record(k == 'S' ? PenaltyOutcome.Scored : PenaltyOutcome.Saved);
        Assert.Equal(decided, s.Decided);
        if (decided)
        {
            Assert.Equal(homeAhead, s.HomeWon);
            Assert.Throws<InvalidOperationException>(() => s.Record(PenaltyOutcome.Scored));
        }
    }

    [Fact]
    public void A_cup_resumed_from_its_saved_file_plays_on_as_the_uninterrupted_cup_and_ends_in_the_record_of_winners()
    {
        string dir = TempFolder();
        try
        {
            var store = new CupStore(dir);
            var first = HeadlessCup.Run(ShortCup());
            var cup = CupState.Draw(DrawnTiesSeed, first.UserTeam, TeamCatalog.Current.Names, PrefKeys.Medium, ShortMatch);
            for (int i = 0; i < 3; i++) CupTiePlayer.PlayAndRecord(cup, i, store);

            var saved = new CupStore(dir).LoadCup();
            Assert.NotNull(saved);
            Assert.Equal(cup.Ties.Select(t => (t.Line(), t.Winner, t.Seed)), saved.Ties.Select(t => (t.Line(), t.Winner, t.Seed)));
            Assert.NotNull(store.LoadTieMatch(saved.Ties[0]));

            var resumed = HeadlessCup.Run(ShortCup(store, saved));
            var whole = first;
            Assert.Equal(whole.Ties.Select(t => t.Line), resumed.Ties.Select(t => t.Line));
            Assert.Null(resumed.Ties[0].Match); // played before the break, not again

            Assert.False(File.Exists(store.CupPath));
            Assert.Empty(Directory.GetFiles(dir, "*.match"));
            Assert.Equal(whole.Winner, Assert.Single(store.Winners()).Winner);
        }
        finally { Directory.Delete(dir, true); }
    }

    public static TheoryData<string> BrokenCupFiles()
    {
        var cup = CupState.Draw(5, "Spain", TeamCatalog.Current.Names, PrefKeys.Medium, 5);
        string good = JsonSerializer.Serialize(cup, new JsonSerializerOptions { Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() } });
        return new TheoryData<string>
        {
            "not a cup at all",
            good[..(good.Length / 2)],                                   // cut off mid-write by something else
            "{}",                                                        // no ties
            "null",
            good.Replace("\"version\":1", "\"version\":99"),
            good.Replace("\"" + cup.Ties[0].Away + "\"", "\"" + cup.Ties[0].Home + "\""), // one team drawn twice
            good.Replace("\"round\":\"Final\"", "\"round\":42").Replace("\"played\":false", "\"played\":true"), // played with no winner
        };
    }

    [Theory]
    [MemberData(nameof(BrokenCupFiles))]
    public void A_broken_cup_file_is_set_aside_with_a_log_line_and_a_new_cup_starts(string text)
    {
        string dir = TempFolder();
        try
        {
            var lines = new List<string>();
            var store = new CupStore(dir, lines.Add);
            File.WriteAllText(store.CupPath, text);
            Assert.Null(store.LoadCup());
            Assert.False(File.Exists(store.CupPath));
            var aside = Assert.Single(Directory.GetFiles(dir, CupStore.CupFileName + ".corrupt-*"));
            Assert.Equal(text, File.ReadAllText(aside));
            Assert.Contains("set aside", Assert.Single(lines));

            var fresh = CupState.Draw(2, "Brazil", TeamCatalog.Current.Names, PrefKeys.Hard, 5);
            store.SaveCup(fresh);
            Assert.Equal("Brazil", store.LoadCup()?.UserTeam);
        }
        finally { Directory.Delete(dir, true); }
    }
}
