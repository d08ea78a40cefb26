/*
 * Runs the promotion component in a headless game against a loopback server, from the list request
 * through the picture downloads to the tap that opens a store page. A test registers its answers
 * first, because loading a scene with the promotion UI starts the request, then steps frames
 * through Fetched or Until while the answers arrive from another thread. Live is the component
 * under test and outlasts scene changes, whereas the slots, panel and buttons belong to the
 * current scene. Slots pick up a finished picture by polling while the panel is open, so tests
 * press the button before expecting one to show.
 */
using Ridgehaul.Platform;
using static Ridgehaul.Tests.Promo.PromoRun;

namespace Ridgehaul.Tests.Promo;

public class ServerIconADTests
{
    /// <summary>
    /// The body is an argument and so is made before the server exists. Tests whose entries need
    /// addresses from run.Picture therefore create their PromoRun themselves. The caller disposes
    /// the result.
    /// </summary>
    private static PromoRun Started(string body, params (string Name, byte[] Png)[] pictures)
    {
        var run = new PromoRun();
        run.Server.Text(ListPath, body);
        foreach (var (name, png) in pictures) run.Server.Bytes("/promo/" + name + ".png", png);
        run.Harness.Load("Menu");
        return run;
    }

    private static bool Fetched(PromoRun run) => run.Until(() => Live.adsFetched);

    /// <summary>
    /// Counts the placements' own switch, not whether they can be seen, so it gives the right
    /// number while the panel around them is still closed.
    /// </summary>
    private static int ActivePlacements() => Live.iconsPlacements.Count(p => p.ActiveSelf);

    private static NivoIconAds Slot(PromoRun run, int i) => run.Harness.Get<NivoIconAds>(PromoUi.SlotName(i));

    [Fact]
    public void Inactive_and_own_app_entries_are_dropped_and_the_rest_are_shown_in_server_order()
    {
        using var run = new PromoRun();
        // Entry 2 falls out because active is false, entry 3 because its bundle id is the one the
        // device reports for this app.
        string body = List(
            Entry(1, "com.maker.one", true, run.Picture("one")),
            Entry(2, "com.maker.off", false, run.Picture("off")),
            Entry(3, OwnApp, true, run.Picture("own")),
            Entry(4, "com.maker.four", true, run.Picture("four")));
        run.Server.Text(ListPath, body);
        run.Server.Bytes("/promo/one.png", TinyPng.Solid(64, 48, 200, 40, 40));
        run.Server.Bytes("/promo/four.png", TinyPng.Solid(32, 32, 40, 200, 40));
        run.Harness.Load("Menu");

        Assert.True(Fetched(run));
        Assert.Equal(new[] { 1, 4 }, Live.fetchedAds.Select(a => a.id));
        Assert.Equal(1, run.Server.Hits(ListPath));
        // The numbers are positions among the entries kept, not ids: ids 1 and 4 are logged as 0
        // and 1.
        Assert.Equal(new[] { "info: fetched 0", "info: fetched 1" }, run.Harness.LogLines.Where(l => l.StartsWith("info: fetched ")));
        Assert.Equal(2, ActivePlacements());
        Assert.True(run.Until(() => Live.fetchedAds.All(a => a.ready)));
        // Checked only after the kept pictures are ready, when a request for a dropped one would
        // have had its chance to go out.
        Assert.Equal(0, run.Server.Hits("/promo/off.png") + run.Server.Hits("/promo/own.png"));

        var first = Live.fetchedAds[0];
        Assert.Equal((64, 48), (first.spriteRunTime!.Width, first.spriteRunTime.Height));
        Assert.Equal(new byte[] { 200, 40, 40, 255 }, first.myTexture!.Rgba[..4]);

        // The slots show their pictures once the panel is open and they have polled.
        run.Harness.Press(PromoUi.ButtonName);
        Assert.True(run.Harness.IsActive(PromoUi.PanelName));
        Assert.False(run.Harness.IsActive(PromoUi.ButtonName));
        Assert.True(run.Until(() => Slot(run, 0).Showing && Slot(run, 1).Showing));
        // The slot shows the very sprite held by the entry, not a copy.
        Assert.Same(first.spriteRunTime, run.Harness.Get<Image>(PromoUi.SlotName(0)).Sprite);
        Assert.False(run.Harness.FindAny(PromoUi.SlotName(2)).ActiveSelf);

        // Once fetched, the list is never asked for again.
        run.Run(5f);
        Assert.Equal(1, run.Server.Hits(ListPath));
    }

    [Fact]
    public void An_empty_list_keeps_the_panel_closed()
    {
        using var run = Started("[]");
        Assert.True(Fetched(run));
        Assert.Empty(Live.fetchedAds);
        Assert.Equal(0, ActivePlacements());

        // With nothing to show, the press must neither open an empty panel nor hide the button.
        run.Harness.Press(PromoUi.ButtonName);
        Assert.False(run.Harness.IsActive(PromoUi.PanelName));
        Assert.True(run.Harness.IsActive(PromoUi.ButtonName));
    }

    [Fact]
    public void A_bad_entry_among_good_ones_is_skipped_and_the_list_still_counts_as_fetched()
    {
        using var run = new PromoRun();
        string body = List(
            Entry(1, "com.maker.one", true, run.Picture("one")),
            "{\"id\":2,\"bundle_id\":\"com.}broken\",\"active\":true}",
            Entry(3, "com.maker.three", true, run.Picture("three")));
        run.Server.Text(ListPath, body);
        run.Server.Bytes("/promo/one.png", TinyPng.Solid(8, 8, 1, 2, 3));
        run.Server.Bytes("/promo/three.png", TinyPng.Solid(8, 8, 1, 2, 3));
        run.Harness.Load("Menu");

        Assert.True(Fetched(run));
        Assert.Equal(new[] { 1, 3 }, Live.fetchedAds.Select(a => a.id));
        // The id is 2 but its place in the list is 1, and the log uses the place.
        Assert.Contains(run.Harness.LogLines, l => l.StartsWith("error: Promotion entry 1 skipped:"));
        Assert.Equal(2, ActivePlacements());
        Assert.True(run.Until(() => Live.fetchedAds.All(a => a.ready)));
    }

    [Theory]
    [InlineData(500)]
    [InlineData(404)]
    [InlineData(204)]
    public void An_error_answer_is_retried_after_a_wait_not_at_once(int status)
    {
        using var run = new PromoRun();
        // Answers for one path are given out in the order they were registered: the first request
        // gets the error, the retry gets the empty list. Status 204 is among the cases because it
        // is a success in HTTP and must still count as a failure here.
        run.Server.Text(ListPath, "server trouble", status);
        run.Server.Text(ListPath, "[]");
        run.Harness.Load("Menu");

        Assert.True(run.Until(() => run.Lines("info: webRequest.isNetworkError") == 1));
        double failedAt = run.Harness.Time;
        Assert.Contains($"info: {status}", run.Harness.LogLines);

        // Just short of the first wait of one second, so a second hit at this point would mean
        // that the retry came too early.
        run.Run(0.9f);
        Assert.Equal(1, run.Server.Hits(ListPath));
        Assert.True(Fetched(run));
        // The small allowance absorbs rounding in the summed frame times.
        Assert.True(run.Harness.Time - failedAt >= 1.0 - 1e-6);
        Assert.Equal(2, run.Server.Hits(ListPath));
        // The wait starts at 1 and grows by one with each failed try, so a single failure leaves
        // it at 2.
        Assert.Equal(2, Live.waitTime);
        Assert.Equal(1, run.Lines("info: webRequest.isNetworkError"));
    }

    [Fact]
    public void A_list_over_one_mebibyte_counts_as_a_failed_request()
    {
        using var run = new PromoRun();
        // The spaces alone fill the limit and the two brackets take the body two bytes over. It is
        // otherwise a valid empty list, so only its size can make the request fail.
        run.Server.Text(ListPath, "[" + new string(' ', ServerIconAD.MaxListBytes) + "]");
        run.Server.Text(ListPath, "[]");
        run.Harness.Load("Menu");

        Assert.True(run.Until(() => run.Lines("info: webRequest.isNetworkError") == 1));
        Assert.False(Live.adsFetched);
        Assert.True(Fetched(run));
        Assert.Equal(2, run.Server.Hits(ListPath));
    }

    [Fact]
    public void Offline_tries_wait_one_to_ten_seconds_and_send_nothing()
    {
        using var run = new PromoRun(reachable: false);
        run.Server.Text(ListPath, "[]");
        run.Harness.Load("Menu");
        double start = run.Harness.Time;

        // Records the moment of each growth of waitTime; the time between two growths is the
        // length of one wait.
        var grownAt = new List<double>();
        int seen = Live.waitTime;
        Assert.Equal(1, seen);
        while (run.Harness.Time - start < 50)
        {
            run.Harness.Step();
            if (Live.waitTime != seen)
            {
                seen = Live.waitTime;
                grownAt.Add(run.Harness.Time - start);
            }
        }

        // Pairs each moment with the one before it, starting from 0: growths at 1, 3 and 6 seconds
        // give gaps of 1, 2 and 3.
        var gaps = grownAt.Zip(grownAt.Prepend(0)).Select(p => p.First - p.Second).ToArray();
        // Waits of 1 to 9 seconds add up to 45, so nine growths fit into the 50 seconds, and the
        // ten-second wait begun at 45 is still running.
        Assert.Equal(9, gaps.Length);
        for (int i = 0; i < gaps.Length; i++) Assert.InRange(gaps[i], i + 1 - 0.05, i + 1 + 0.05);
        Assert.Equal(10, Live.waitTime);
        Assert.Equal(0, Live.RequestsSent);

        // Back online: the pending ten-second wait ends at 55 s, and only then is the list asked for.
        run.Harness.Reachable = true;
        while (run.Harness.Time - start < 54.9) run.Harness.Step();
        // Being reachable again does not cut the running wait short.
        Assert.Equal(0, run.Server.TotalHits);
        Assert.True(Fetched(run));
        Assert.InRange(run.Harness.Time - start, 54.9, 56);
        Assert.Equal(1, run.Server.Hits(ListPath));
    }

    [Fact]
    public void A_picture_that_fails_to_download_leaves_its_entry_in_the_list_never_shown()
    {
        using var run = new PromoRun();
        // Four entries fail, each for its own reason: no answer registered for the picture, an
        // address that is not a web address, a picture 1025 pixels wide, and a file over the byte
        // limit. Only the entry at index 3 can become ready.
        string body = List(
            Entry(1, "com.maker.missing", true, run.Picture("missing")),
            Entry(2, "com.maker.local", true, "file:///etc/hostname"),
            Entry(3, "com.maker.wide", true, run.Picture("wide")),
            Entry(4, "com.maker.good", true, run.Picture("good")),
            Entry(5, "com.maker.heavy", true, run.Picture("heavy")));
        run.Server.Text(ListPath, body);
        run.Server.Bytes("/promo/wide.png", TinyPng.Solid(1025, 4, 9, 9, 9));
        run.Server.Bytes("/promo/good.png", TinyPng.Solid(16, 16, 9, 9, 9));
        // Noise does not compress: a 1024 by 1024 picture of it is over 4 MiB as a file.
        var noise = new byte[1024 * 1024 * 4];
        new Random(3).NextBytes(noise);
        byte[] heavy = TinyPng.Encode(1024, 1024, noise);
        // Guards the premise of the test: if the encoded noise fitted the limit, the heavy entry
        // would no longer test anything.
        Assert.True(heavy.Length > ServerIconAD.IconLimits.MaxBytes);
        run.Server.Bytes("/promo/heavy.png", heavy);
        run.Harness.Load("Menu");

        Assert.True(Fetched(run));
        Assert.True(run.Until(() => Live.fetchedAds[3].ready));
        // One line is logged per failed picture. Waiting for all four makes the ready flags
        // compared below final, not merely early.
        Assert.True(run.Until(() => run.Lines("info: www.isNetworkError || www.isHttpError") == 4));
        Assert.Equal(5, Live.fetchedAds.Count);
        Assert.Equal(new[] { false, false, false, true, false }, Live.fetchedAds.Select(a => a.ready));
        Assert.Equal(1, run.Server.Hits("/promo/missing.png"));

        run.Harness.Press(PromoUi.ButtonName);
        Assert.True(run.Until(() => Slot(run, 3).Showing));
        run.Run(3f);
        Assert.False(Slot(run, 0).Showing);
        Assert.False(run.Harness.Get<Button>(PromoUi.SlotName(0)).Interactable);
        // No retry for a failed picture.
        Assert.Equal(1, run.Server.Hits("/promo/missing.png"));
    }

    [Fact]
    public void More_entries_than_placements_switch_on_only_the_placements_there_are()
    {
        using var run = new PromoRun();
        // All entries share one picture, since only the number of entries matters here.
        var entries = Enumerable.Range(1, PromoUi.Slots + 3).Select(i => Entry(i, "com.maker.n" + i, true, run.Picture("p"))).ToArray();
        run.Server.Text(ListPath, List(entries));
        run.Server.Bytes("/promo/p.png", TinyPng.Solid(4, 4, 1, 1, 1));
        run.Harness.Load("Menu");

        Assert.True(Fetched(run));
        // The surplus entries stay in the list; only the placements run out.
        Assert.Equal(PromoUi.Slots + 3, Live.fetchedAds.Count);
        Assert.Equal(PromoUi.Slots, ActivePlacements());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_opens_the_store_page_only_when_the_slot_is_showing_ads(bool showingAd)
    {
        using var run = new PromoRun();
        run.Server.Text(ListPath, List(Entry(1, "com.maker.one&x=1", true, run.Picture("one"))));
        run.Server.Bytes("/promo/one.png", TinyPng.Solid(8, 8, 1, 1, 1));
        run.Harness.Load("Menu");
        // Set before the panel opens. The picture appears in both cases, and the flag decides only
        // what a tap does.
        Slot(run, 0).showingAd = showingAd;

        Assert.True(Fetched(run));
        run.Harness.Press(PromoUi.ButtonName);
        Assert.True(run.Until(() => Slot(run, 0).Showing));
        run.Harness.Press(PromoUi.SlotName(0));

        // The "&" and "=" in the bundle id must reach the opener escaped, or the address would
        // gain a second parameter.
        string[] expected = showingAd ? new[] { "https://play.google.com/store/apps/details?id=com.maker.one%26x%3D1" } : Array.Empty<string>();
        Assert.Equal(expected, run.Urls.Opened);

        run.Harness.Press(PromoUi.CloseName);
        Assert.False(run.Harness.IsActive(PromoUi.PanelName));
        Assert.True(run.Harness.IsActive(PromoUi.ButtonName));
    }

    [Fact]
    public void With_no_address_configured_nothing_is_asked_for_and_more_games_stays_hidden()
    {
        using var run = new PromoRun(configured: false);
        // An answer is registered even so, and the three seconds exceed the first retry wait, so
        // silence comes from the missing address alone.
        run.Server.Text(ListPath, "[]");
        run.Harness.Load("Menu");
        run.Run(3f);

        Assert.Equal(0, run.Server.TotalHits);
        Assert.Equal(0, Live.RequestsSent);
        Assert.False(Live.adsFetched);
        Assert.False(run.Harness.IsActive(PromoUi.ButtonName));
    }

    [Fact]
    public void Two_back_presses_within_a_second_switch_the_scene_once()
    {
        using var run = Started("[]");
        run.Harness.StepSeconds(1.5f);

        run.Harness.PressBack();
        run.Harness.Step(2);
        Assert.Equal("Boot", run.Harness.SceneName);

        // Half a second after the first press, this one falls inside the one-second pause and must
        // change nothing.
        run.Harness.StepSeconds(0.5f);
        run.Harness.PressBack();
        run.Harness.Step(2);
        Assert.Equal("Boot", run.Harness.SceneName);

        // Now 1.1 seconds have gone by since the press that switched the scene, but only 0.6 since
        // the ignored one. The switch back shows that an ignored press does not restart the pause.
        run.Harness.StepSeconds(0.6f);
        run.Harness.PressBack();
        run.Harness.Step(2);
        Assert.Equal("Menu", run.Harness.SceneName);

        // A scene that does not hold the component keeps the back key to itself.
        run.Harness.Load("Plain");
        run.Harness.StepSeconds(1.5f);
        run.Harness.PressBack();
        run.Harness.Step(2);
        Assert.Equal("Plain", run.Harness.SceneName);
    }

    [Fact]
    public void A_slot_closed_before_its_picture_arrived_shows_it_when_the_panel_opens_again()
    {
        using var run = new PromoRun();
        run.Server.Text(ListPath, List(Entry(1, "com.maker.one", true, run.Picture("one"))));
        run.Server.Bytes("/promo/one.png", TinyPng.Solid(8, 8, 1, 1, 1));
        run.Harness.Load("Menu");
        Assert.True(Fetched(run));

        // Open and close before the slot's first poll.
        run.Harness.Press(PromoUi.ButtonName);
        run.Harness.Step();
        run.Harness.Press(PromoUi.CloseName);
        // The picture arrives while the panel is closed, because the kept component does the
        // downloading and the slot only looks for the result.
        Assert.True(run.Until(() => Live.fetchedAds[0].ready));
        run.Run(2f);
        Assert.False(Slot(run, 0).Showing);

        // Opening the panel again must start the polling afresh; otherwise the slot would stay
        // empty although its picture is ready.
        run.Harness.Press(PromoUi.ButtonName);
        Assert.True(run.Until(() => Slot(run, 0).Showing));
    }

    [Fact]
    public void The_kept_component_takes_over_a_later_scenes_panel_and_placements()
    {
        using var run = new PromoRun();
        run.Server.Text(ListPath, List(Entry(1, "com.maker.one", true, run.Picture("one"))));
        run.Server.Bytes("/promo/one.png", TinyPng.Solid(8, 8, 1, 1, 1));
        run.Harness.Load("Menu");
        Assert.True(Fetched(run));
        var kept = Live;
        // The component lives in the runtime's kept scene, not in "Menu", which is why the next
        // load does not destroy it.
        Assert.Same(run.Harness.Runtime.Kept, kept.Owner.Scene);

        run.Harness.Load("Boot");

        Assert.Same(kept, Live);
        Assert.Equal(1, run.Server.Hits(ListPath));
        // Loading "Boot" builds new placements. If the kept component still held those of "Menu",
        // they would be destroyed objects here.
        Assert.All(Live.iconsPlacements, p => Assert.False(p.IsDestroyed));
        // The new scene's placement is switched on from the list already held, without another
        // request.
        Assert.Equal(1, ActivePlacements());
        run.Harness.Press(PromoUi.ButtonName);
        Assert.True(run.Until(() => Slot(run, 0).Showing));
    }

    [Fact]
    public void A_big_icon_is_kept_once_and_no_bigger_than_a_slot_shows_it()
    {
        using var run = new PromoRun();
        run.Server.Text(ListPath, List(Entry(1, "com.maker.one", true, run.Picture("big")), Entry(2, "com.maker.two", true, run.Picture("tall"))));
        run.Server.Bytes("/promo/big.png", TinyPng.Solid(1024, 1024, 200, 40, 40));
        run.Server.Bytes("/promo/tall.png", TinyPng.Solid(300, 1000, 10, 20, 30));
        run.Harness.Load("Menu");

        Assert.True(run.Until(() => Live.adsFetched && Live.fetchedAds.All(a => a.ready)));

        var big = Live.fetchedAds[0];
        Assert.Equal((ServerIconAD.IconSide, ServerIconAD.IconSide), (big.spriteRunTime!.Width, big.spriteRunTime.Height));
        // Texture and sprite share one pixel array, so an icon takes up memory once.
        Assert.Same(big.myTexture!.Rgba, big.spriteRunTime.Rgba);
        Assert.Equal(ServerIconAD.IconSide * ServerIconAD.IconSide * 4, big.myTexture.Rgba.Length);
        Assert.Equal(new byte[] { 200, 40, 40, 255 }, big.myTexture.Rgba[..4]);
        var tall = Live.fetchedAds[1];
        // The longer side shrinks to IconSide and the width keeps its share of 300/1000, rounded
        // to a whole pixel; a side of 256, for instance, gives 76.8 and so 77.
        Assert.Equal((77, ServerIconAD.IconSide), (tall.spriteRunTime!.Width, tall.spriteRunTime.Height));
        // Looks at the last pixel, to show that the shrunken picture is filled to its end.
        Assert.Equal(new byte[] { 10, 20, 30, 255 }, tall.myTexture!.Rgba[^4..]);
    }

    [Fact]
    public void The_whole_body_never_reaches_the_log()
    {
        using var run = new PromoRun();
        string marker = "com.maker.marker-" + new string('m', 40);
        // The first entry is good and carries a marker that would give away a logged body. The
        // second is malformed and holds raw control characters, which must not slip into the log
        // through the message about skipping it.
        run.Server.Text(ListPath, List(Entry(1, marker, true, run.Picture("none")), "{\"id\":\u0001\u001b[31m}"));
        run.Harness.Load("Menu");

        Assert.True(Fetched(run));
        Assert.DoesNotContain(run.Harness.LogLines, l => l.Contains(marker));
        Assert.All(run.Harness.LogLines, l => Assert.DoesNotContain(l, c => char.IsControl(c)));
    }

    [Fact]
    public void A_failing_server_is_asked_again_on_real_time_not_on_the_fast_headless_clock()
    {
        using var run = new PromoRun();
        run.Server.Text(ListPath, "server trouble", 500);
        run.Harness.Load("Menu");

        // Headless frames go by far faster than real time: minutes of game time in these seconds.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (wall.Elapsed < TimeSpan.FromSeconds(2.5)) run.Harness.Step(50);

        // Makes sure the test means something: waits of 1 to 10 seconds add up to 55, so by 60
        // seconds of game time a retry on the game clock would have asked far more than twice.
        Assert.True(run.Harness.Time > 60, $"only {run.Harness.Time:0} s of game time went by");
        // In real time the waits of one and then two seconds put requests near 0 and 1 seconds and
        // the third near 3, after the 2.5 seconds are over.
        Assert.InRange(run.Server.Hits(ListPath), 1, 2);
    }
}
