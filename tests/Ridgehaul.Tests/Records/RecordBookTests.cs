/*
 * Tests the rules for best times and stars, the records file and the way times are shown. Run
 * builds a finish, RecordBook.Submit judges it against what the book holds for that course and
 * vehicle kind, and StarRules counts its stars. RecordFiles moves the book to and from memory
 * files, where the tests plant damaged or newer data or make writes fail. Times are whole
 * hundredths of a second throughout, and RaceTime turns seconds into them and them into text.
 */
using System.Text;
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Records;

public class RecordBookTests
{
    /// <summary>
    /// The defaults describe a clean run with three crates and one split at half the time. Par 0
    /// puts the par star out of reach of a positive time, so tests that want it pass a par.
    /// </summary>
    private static RunFinish Run(int centis, bool continued = false, bool lifeLost = false, bool cargo = false, int crates = 3, int par = 0) =>
        new(centis, new[] { centis / 2 }, continued, lifeLost, cargo, crates, par);

    [Theory]
    [InlineData(null, 7000, false, true, 7000)]     // the first finish is the record
    [InlineData(7000, 6999, false, true, 6999)]     // a hundredth faster beats it
    [InlineData(7000, 7000, false, false, 7000)]    // a tie does not
    [InlineData(7000, 7100, false, false, 7000)]    // slower keeps the old best
    [InlineData(7000, 5000, true, false, 7000)]     // a continued run never sets a time
    [InlineData(null, 5000, true, false, null)]
    public void A_finish_is_a_record_only_when_strictly_faster_and_not_continued(int? before, int time, bool continued, bool record, int? after)
    {
        var book = new RecordBook();
        // A null "before" means nothing was submitted, so the outcome must report no previous
        // best. Otherwise this first run sets the time to beat.
        if (before is int b) book.Submit("3", VehicleKind.Truck, Run(b));
        var outcome = book.Submit("3", VehicleKind.Truck, Run(time, continued));
        Assert.Equal(record, outcome.NewRecord);
        Assert.Equal(before, outcome.PreviousBestCentis);
        Assert.Equal(after, book.Get("3", VehicleKind.Truck).BestCentis);
        Assert.Null(book.Get("3", VehicleKind.Atv).BestCentis);   // kept per vehicle kind
    }

    [Theory]
    [InlineData(false, false, 3, 6000, 3)]  // clean and within par
    [InlineData(true, false, 3, 6000, 2)]   // a life lost
    [InlineData(false, true, 2, 6000, 2)]   // a crate lost on a cargo run
    [InlineData(false, false, 3, 6001, 2)]  // par missed by a hundredth
    [InlineData(true, true, 1, 9000, 1)]    // all three at once
    [InlineData(false, true, 3, 6000, 3)]   // a cargo run with the whole load
    public void Stars_are_one_for_finishing_one_for_a_clean_run_and_one_for_par(bool lifeLost, bool cargo, int crates, int time, int stars)
    {
        // Par is 6000 in each row, and meeting it exactly counts. A lost life and a lost crate
        // cost the same star: the row with both and a time of 9000 keeps 1 of 3, losing one star
        // for the run and one for par.
        Assert.Equal(stars, StarRules.Count(Run(time, lifeLost: lifeLost, cargo: cargo, crates: crates, par: 6000)));
    }

    [Fact]
    public void A_continued_run_earns_only_the_finishing_star_and_the_best_stars_are_kept()
    {
        var book = new RecordBook();
        Assert.Equal(3, book.Submit("1", VehicleKind.Atv, Run(4000, par: 4500)).BestStars);
        // At 3000 this run is faster and within the par of 4500, so only the continue can hold it
        // to one star.
        var later = book.Submit("1", VehicleKind.Atv, Run(3000, continued: true, par: 4500));
        Assert.Equal((1, 3), (later.StarsThisRun, later.BestStars));
        // Course "2" has no record and adds nothing to the sum.
        Assert.Equal(3, book.TotalStars(VehicleKind.Atv, new[] { "1", "2" }));
    }

    [Fact]
    public void The_book_reads_back_what_it_wrote()
    {
        var book = new RecordBook();
        // 7052 misses the par of 7000 by 52 hundredths, while the full load keeps the clean star,
        // hence the 2 stars expected below.
        book.Submit("1", VehicleKind.Truck, new RunFinish(7052, new[] { 2210, 4580 }, false, false, true, 3, 7000));
        book.Submit("12", VehicleKind.Atv, Run(16990, lifeLost: true));
        Assert.True(RecordBook.TryParse(book.Serialize(), out var back, out string problem), problem);
        Assert.Equal(book.Get("1", VehicleKind.Truck).SplitsCentis, back.Get("1", VehicleKind.Truck).SplitsCentis);
        Assert.Equal((7052, 2), (back.Get("1", VehicleKind.Truck).BestCentis!.Value, back.Get("1", VehicleKind.Truck).Stars));
        Assert.Equal((16990, 1), (back.Get("12", VehicleKind.Atv).BestCentis!.Value, back.Get("12", VehicleKind.Atv).Stars));
    }

    /// <summary>
    /// Entries with a readable format other than the older one use format 1, so the version check
    /// can't be what rejects them.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "not JSON", Encoding.UTF8.GetBytes("{\"format\":1,\"records\":[") },
        { "an older version", Encoding.UTF8.GetBytes("{\"format\":0,\"records\":[]}") },
        { "stars out of range", Encoding.UTF8.GetBytes("{\"format\":1,\"records\":[{\"course\":\"1\",\"vehicle\":\"truck\",\"stars\":7}]}") },
        { "unknown vehicle", Encoding.UTF8.GetBytes("{\"format\":1,\"records\":[{\"course\":\"1\",\"vehicle\":\"bus\",\"stars\":1}]}") },
        { "negative time", Encoding.UTF8.GetBytes("{\"format\":1,\"records\":[{\"course\":\"1\",\"vehicle\":\"atv\",\"best_cs\":-5,\"stars\":1}]}") },
        { "invalid UTF-8", new byte[] { 0x7B, 0x22, 0xC3, 0x28, 0x22, 0x3A, 0x31, 0x7D } },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_records_file_is_set_aside_and_play_starts_with_no_records(string why, byte[] data)
    {
        var files = new MemoryPlayerFiles();
        files.Write(RecordBook.FileName, data);
        var log = new MemoryLog();
        var book = new RecordFiles(files, log).LoadBook();
        Assert.Equal(0, book.Count);
        Assert.True(files.SetAsideFiles.Count == 1, why);
        // Setting aside takes the file away from its usual name, so a later load doesn't meet the
        // same damage again.
        Assert.Null(files.Read(RecordBook.FileName));
    }

    [Fact]
    public void A_newer_games_records_file_is_left_as_it_is_and_never_written_over()
    {
        var files = new MemoryPlayerFiles();
        var newer = Encoding.UTF8.GetBytes("{\"format\":2,\"records\":[],\"laps\":{}}");
        files.Write(RecordBook.FileName, newer);
        var log = new MemoryLog();
        var records = new RecordFiles(files, log);
        var book = records.LoadBook();
        Assert.Equal(0, book.Count);
        // The submit gives the book something worth saving, so the refusal below can't be put down
        // to an empty book. Unlike the format 0 file, this one must stay under its own name, byte
        // for byte.
        book.Submit("1", VehicleKind.Truck, Run(5000));
        Assert.False(records.SaveBook(book));
        Assert.Equal(newer, files.Read(RecordBook.FileName));
        Assert.Empty(files.SetAsideFiles);
        Assert.Single(log.Lines, l => l.Contains("newer version", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_write_keeps_the_previous_records()
    {
        var files = new MemoryPlayerFiles();
        var records = new RecordFiles(files, new MemoryLog());
        var book = new RecordBook();
        book.Submit("2", VehicleKind.Truck, Run(5000));
        Assert.True(records.SaveBook(book));
        files.FailWrites = true;
        book.Submit("2", VehicleKind.Truck, Run(4000));
        Assert.False(records.SaveBook(book));
        // The book in memory already holds 4000, so getting 5000 shows that the answer comes from
        // the earlier file.
        Assert.Equal(5000, records.LoadBook().Get("2", VehicleKind.Truck).BestCentis);
    }

    [Theory]
    [InlineData(70.525, 7053, "1:10.53")]
    [InlineData(59.994, 5999, "0:59.99")]
    [InlineData(600.0, 60000, "10:00.00")]
    public void Times_round_to_hundredths_one_way_everywhere(double seconds, int centis, string shown)
    {
        // 70.525 s becomes 7053, which is one minute of 6000 and 1053 over, shown as 1:10.53.
        // Format takes the rounded number, so the text can't round differently from the stored
        // record.
        Assert.Equal(centis, RaceTime.Centis(seconds));
        Assert.Equal(shown, RaceTime.Format(centis));
    }

    /// <summary>
    /// A negative delta is ahead of the best. Zero takes a plus sign, so a level split doesn't read
    /// as a gain.
    /// </summary>
    [Theory]
    [InlineData(-124, "-1.24")]
    [InlineData(57, "+0.57")]
    [InlineData(0, "+0.00")]
    public void Splits_read_as_ahead_or_behind(int delta, string shown) => Assert.Equal(shown, RaceTime.FormatDelta(delta));
}
