/*
 * Checks that save dates keep their meaning whatever culture the machine runs under. The tests
 * pass times through SaveDateText.Format and Parse, swapping the current culture between the two
 * calls, and the last one takes the same path through a loaded Game. Parse reports unreadable text
 * as a warning in the engine log, which the GameWorld held by the test class lets the tests read.
 */
using System.Globalization;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.GameProgress;

public sealed class SaveDateTextTests : IDisposable
{
    private readonly GameWorld m_world = new();
    private readonly CultureInfo m_culture = CultureInfo.CurrentCulture;

    public void Dispose()
    {
        // The tests change the ambient culture, so the one captured at construction is put back
        // before the world goes.
        CultureInfo.CurrentCulture = m_culture;
        m_world.Dispose();
    }

    /// <summary>A culture whose dates read day first, with dots, and whose times use a twelve-hour clock.</summary>
    private static CultureInfo Culture(string shortDate, string longTime, string dateSeparator)
    {
        // InvariantCulture is read-only; only its clone accepts new patterns.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.DateTimeFormat.ShortDatePattern = shortDate;
        culture.DateTimeFormat.LongTimePattern = longTime;
        culture.DateTimeFormat.DateSeparator = dateSeparator;
        return culture;
    }

    /// <summary>
    /// Each row gives the date pattern, time pattern and separator for writing, then the same three
    /// for reading.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string> Cultures => new()
    {
        { "dd.MM.yyyy", "HH:mm:ss", ".", "MM/dd/yyyy", "hh:mm:ss tt", "/" },
        { "yyyy-MM-dd", "HH.mm.ss", "-", "d/M/yyyy", "H:mm:ss", "/" },
        { "MM/dd/yyyy", "hh:mm:ss tt", "/", "dd.MM.yyyy", "HH:mm:ss", "." },
    };

    [Theory]
    [MemberData(nameof(Cultures))]
    public void A_date_written_under_one_culture_reads_the_same_under_another(
        string writeDate, string writeTime, string writeSeparator, string readDate, string readTime, string readSeparator)
    {
        var when = new DateTime(2021, 3, 7, 15, 4, 5, DateTimeKind.Utc);
        CultureInfo.CurrentCulture = Culture(writeDate, writeTime, writeSeparator);
        string text = SaveDateText.Format(when);

        CultureInfo.CurrentCulture = Culture(readDate, readTime, readSeparator);
        DateTime back = SaveDateText.Parse(text);

        // A culture with "-" and "HH.mm.ss" must still give slashes, colons and a 24-hour clock.
        Assert.Equal("03/07/2021 15:04:05", text);
        Assert.Equal(when, back);
        // DateTime equality compares ticks and ignores Kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, back.Kind);
    }

    [Theory]
    [InlineData("2021-03-07T15:04:05Z")]
    [InlineData("2021-03-07 15:04:05")]
    [InlineData("03/07/2021 15:04:05")]
    public void Other_invariant_forms_read_as_utc(string text) =>
        Assert.Equal(new DateTime(2021, 3, 7, 15, 4, 5, DateTimeKind.Utc), SaveDateText.Parse(text));

    /// <summary>
    /// The third text has the right shape but month 13, day 45 and hour 99, so shape alone must not
    /// pass.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("13/45/2021 99:00:00")]
    [InlineData(null)]
    public void Text_that_is_no_date_reads_as_the_earliest_date_with_one_warning(string? text)
    {
        Assert.Equal(DateTime.MinValue, SaveDateText.Parse(text));
        Assert.Single(GameWorld.Warnings());
    }

    [Fact]
    public void A_local_time_is_written_as_utc()
    {
        var utc = new DateTime(2021, 3, 7, 15, 4, 5, DateTimeKind.Utc);
        Assert.Equal(SaveDateText.Format(utc), SaveDateText.Format(utc.ToLocalTime()));
    }

    [Fact]
    public void A_game_loaded_with_an_unreadable_date_keeps_the_earliest_date_and_writes_it_back_readably()
    {
        Game game = GameWorld.MakeGame("A");
        game.LoadState(0, new GameData { retries = 1, createdAt = "garbage", updatedAt = "03/07/2021 15:04:05" });

        GameData data = game.ToData();

        // The earliest date stands in for "garbage" and must be written in a form that Parse
        // accepts again.
        Assert.Equal(SaveDateText.Format(DateTime.MinValue), data.createdAt);
        Assert.Equal(DateTime.MinValue, SaveDateText.Parse(data.createdAt));
        Assert.Contains(GameWorld.Warnings(), w => w.Contains("'garbage'", StringComparison.Ordinal));
    }
}
