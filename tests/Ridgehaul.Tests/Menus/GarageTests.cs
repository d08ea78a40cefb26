/*
 * Drives the Garage and ATVS scenes through MenuRun, which opens a scene with preset stored
 * integers, taps named objects and exposes the store and the harness. A test usually presets
 * lastcar, coins and lock keys, acts, and then checks both what was stored and what is on show.
 * Slots count from 1 but locks belong to the slot after them: slot 2 goes with lock1, locker1 and
 * pb2. Tests that need an ad to play come in through ThroughMenu, because a garage opened directly
 * has no ad service running.
 */
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Menus;

/// <summary>Both garages, run through their scenes; each case runs in the truck garage and the ATV garage.</summary>
public class GarageTests
{
    /// <summary>
    /// Scene name and the prefix of its lock keys; the ATV garage stores Alock1 to Alock4 where the
    /// truck garage stores lock1 to lock4.
    /// </summary>
    public static TheoryData<string, string> Garages => new() { { "Garage", "lock" }, { "ATVS", "Alock" } };

    private static readonly string[] Slots = { "p1", "p2", "p3", "p4", "p5" };

    /// <summary>
    /// The slot number from 1 to 5, or 0 when no card is active, since FindIndex then gives -1.
    /// With several cards up it reports the first, so tests check separately that just one is
    /// active.
    /// </summary>
    private static int ShownSlot(MenuRun run) => Array.FindIndex(Slots, run.H.IsActive) + 1;

    [Theory]
    [MemberData(nameof(Garages))]
    public void A_first_visit_stores_the_defaults_and_shows_slot_1_with_the_left_arrow_off(string scene, string lockPrefix)
    {
        using var run = new MenuRun().Open(scene);
        foreach (var key in new[] { "coins", lockPrefix + "1", lockPrefix + "2", lockPrefix + "3", lockPrefix + "4" })
        {
            // Asking HasKey as well tells a stored zero from a key that was never written.
            Assert.True(run.Store.HasKey(key), key);
            Assert.Equal(0, run.Store.GetInt(key));
        }
        Assert.Equal(1, run.Store.GetInt("lastcar"));
        Assert.Equal(1, ShownSlot(run));
        Assert.Single(Slots, run.H.IsActive);
        Assert.False(run.Pressable("left"));
        Assert.True(run.Pressable("right"));
        Assert.True(run.Pressable("select"));
        Assert.Equal(scene == "Garage" ? 1 : 2, GameManager.Instance.garagescene);
    }

    /// <summary>
    /// The number in a button's name is not its price: buy50 takes 150 coins, buy100 takes 200 and
    /// buy200 takes 300. Slot 5 has no case here because an ad opens it.
    /// </summary>
    [Theory]
    [InlineData("Garage", 2, "buy50", "lock1", 150)]
    [InlineData("Garage", 3, "buy100", "lock2", 200)]
    [InlineData("Garage", 4, "buy200", "lock3", 300)]
    [InlineData("ATVS", 2, "buy50", "Alock1", 150)]
    [InlineData("ATVS", 4, "buy200", "Alock3", 300)]
    public void A_slot_costs_its_price_and_a_balance_equal_to_it_is_enough(string scene, int slot, string buy, string lockKey, int price)
    {
        // One coin short is the closest refusal: for a price of 150 the balance is 149, and
        // neither it nor the lock may change.
        using (var poor = new MenuRun().Open(scene, ("lastcar", slot), ("coins", price - 1)))
        {
            poor.Tap(buy);
            Assert.True(poor.H.IsActive("notwnough"));
            Assert.Equal(price - 1, poor.Store.GetInt("coins"));
            Assert.Equal(0, poor.Store.GetInt(lockKey));
            Assert.False(poor.Pressable("notenoughok") && poor.Pressable(buy), "the message covers the unlock panel");
            poor.Tap("notenoughok");
            Assert.False(poor.H.IsActive("notwnough"));
            Assert.True(poor.H.IsActive($"pb{slot}"));
        }

        // With the balance equal to the price the purchase goes through and leaves exactly 0.
        using var run = new MenuRun().Open(scene, ("lastcar", slot), ("coins", price));
        Assert.True(run.H.IsActive($"pb{slot}"));
        Assert.True(run.H.IsActive($"locker{slot - 1}"));
        // While the slot is locked, select must have no uncovered spot to press; it becomes
        // pressable only after the purchase below.
        Assert.True(run.CoveredEverywhere("select"));
        run.Tap(buy);
        Assert.Equal(0, run.Store.GetInt("coins"));
        Assert.Equal(1, run.Store.GetInt(lockKey));
        Assert.False(run.H.IsActive($"pb{slot}"));
        Assert.False(run.H.IsActive($"locker{slot - 1}"));
        Assert.True(run.Pressable("select"));
        Assert.Equal("0", run.H.Get<Text>("coins").Value);
    }

    [Theory]
    [MemberData(nameof(Garages))]
    public void Browsing_moves_one_slot_at_a_time_showing_locks_only_on_locked_slots(string scene, string lockPrefix)
    {
        // Key 2 belongs to slot 3, so slot 3 is open between the locked slots 2 and 4.
        using var run = new MenuRun().Open(scene, (lockPrefix + "2", 1));
        var seen = new List<(int Slot, bool Left, bool Right, bool Locked)>();
        // Slot 1 has no padlock, so the slot test comes first and keeps locker0 from being looked
        // up.
        void Note() => seen.Add((ShownSlot(run), run.Pressable("left"), run.H.Find("right").GetComponent<Button>()!.Interactable,
            ShownSlot(run) > 1 && run.H.IsActive($"locker{ShownSlot(run) - 1}")));

        // Four taps go from slot 1 through 2, 3 and 4 to 5. The shown slot is stored as lastcar
        // even when it is locked.
        for (int i = 0; i < 4; i++) { run.Tap("right"); Note(); Assert.Equal(ShownSlot(run), run.Store.GetInt("lastcar")); }
        run.Tap("left");
        Note();

        // Slot 3 is the only one without a lock, and the right arrow is off only at slot 5. The
        // last entry is slot 4 again, after the tap on left.
        Assert.Equal(new[]
        {
            (2, true, true, true), (3, true, true, false), (4, true, true, true), (5, true, false, true), (4, true, true, true),
        }, seen);
        Assert.Single(Slots, run.H.IsActive);
        // Only the lock of the slot on show is up.
        Assert.Single(new[] { "locker1", "locker2", "locker3", "locker4" }, run.H.IsActive);
        Assert.Single(new[] { "pb2", "pb3", "pb4", "pb5" }, run.H.IsActive);
    }

    /// <summary>
    /// No lock key is preset, so slot 3 is locked although it was the last one looked at.
    /// </summary>
    [Fact]
    public void Coming_back_to_a_locked_slot_shows_it_locked_and_the_new_card_slides_in_from_its_side()
    {
        using var run = new MenuRun().Open("Garage", ("lastcar", 3));
        Assert.Equal(3, ShownSlot(run));
        Assert.True(run.H.IsActive("locker2") && run.H.IsActive("pb3"));
        Assert.True(run.CoveredEverywhere("select"));

        var rect = run.H.Get<UiRect>("p4");
        // Read before the press, while p4 is not sliding yet, so this is the offset the card must
        // come to rest at.
        float home = rect.Offset.X;
        run.H.Press("right");
        Assert.Equal(SlideDirection.FromRight, run.H.Get<SlideIn>("p4").direction);
        // A single step catches the card early in its slide; after a full second it must be
        // exactly home, with no tolerance.
        run.H.Step();
        Assert.True(rect.Offset.X > home, "it starts off to the right");
        run.H.StepSeconds(1f);
        Assert.Equal(home, rect.Offset.X);

        // Turning back brings p3 in from the left, and the slide on the card that left must be
        // switched off.
        run.H.Press("left");
        Assert.Equal(SlideDirection.FromLeft, run.H.Get<SlideIn>("p3").direction);
        Assert.False(run.H.Get<SlideIn>("p4").Enabled);
    }

    /// <summary>
    /// The last argument is the index of the painted material on that part: 2 for the truck parts,
    /// 0 for the ATV parts.
    /// </summary>
    [Theory]
    [InlineData("Garage", "cab", 2)]
    [InlineData("Garage", "bed", 2)]
    [InlineData("ATVS", "body", 0)]
    [InlineData("ATVS", "fenders", 0)]
    public void The_preview_wears_the_paint_of_the_slot_on_show(string scene, string part, int paintSlot)
    {
        using var run = new MenuRun().Open(scene, ("lastcar", 4));
        var paints = scene == "Garage" ? VehiclePaints.Truck() : VehiclePaints.Atv();
        var renderer = run.H.Get<MeshRenderer>(part);
        run.H.Step();
        // Paints are indexed from 0, so slot 4 wears paints[3] and, after one tap on left, slot 3
        // wears paints[2].
        Assert.Equal(paints[3].Color, renderer.Materials[paintSlot].Color);
        run.Tap("left");
        Assert.Equal(paints[2].Color, renderer.Materials[paintSlot].Color);
        // If the two paints were equal, the checks above would pass even with a preview that never
        // changed.
        Assert.NotEqual(paints[2].Color, paints[3].Color);
    }

    /// <summary>
    /// The four numbers are locks 1 to 4, with 1 for open. One locked slot at either end of the row
    /// is enough to keep the ad on offer.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 1, false)]
    [InlineData(1, 1, 1, 0, true)]
    [InlineData(0, 1, 1, 1, true)]
    public void The_coins_ad_goes_away_once_every_slot_is_open(int a, int b, int c, int d, bool shown)
    {
        foreach (var (scene, prefix) in new[] { ("Garage", "lock"), ("ATVS", "Alock") })
        {
            using var run = new MenuRun().Open(scene, (prefix + "1", a), (prefix + "2", b), (prefix + "3", c), (prefix + "4", d));
            Assert.Equal(shown, run.H.IsActive("watchAd"));
            Assert.Equal(shown, run.Pressable("WATGC"));
        }
    }

    [Fact]
    public void The_two_garages_keep_their_own_locks()
    {
        // 150 is exactly the price of slot 2 in both garages.
        using var run = new MenuRun().Open("Garage", ("lastcar", 2), ("coins", 150));
        run.Tap("buy50");
        run.Tap("back");
        // The store carries over, including lastcar, so the ATV garage also opens on slot 2, where
        // its own lock must still be closed.
        run.H.Load("ATVS");
        Assert.Equal(1, run.Store.GetInt("lock1"));
        Assert.Equal(0, run.Store.GetInt("Alock1"));
        Assert.True(run.H.IsActive("locker1") && run.H.IsActive("pb2"));
    }

    [Theory]
    [InlineData("Garage", 1024, 768)]
    [InlineData("ATVS", 1024, 768)]
    [InlineData("Garage", 1280, 720)]
    [InlineData("ATVS", 1920, 1080)]
    public void On_a_4_3_screen_as_on_16_9_the_garage_pieces_stay_apart_and_on_screen(string scene, int width, int height)
    {
        // A locked slot puts the unlock panel pb2 on screen too, which makes the layout more
        // crowded.
        using var run = new MenuRun().Open(scene, ("lastcar", 2));
        run.H.Runtime.Screen = Canvas.ScreenBox(width, height);
        // The name card slides in first.
        run.H.StepSeconds(2f);
        ScreenPieces.OnScreenAndApart(run.H.Runtime, run.H.Find, new[] { "back", "title-band", "coins", "watchAd", "left", "right", "stats", "p2", "pb2" });
    }

    /// <summary>The main menu after consent starts the ad service; the garage then finds it ready.</summary>
    private static MenuRun ThroughMenu(string scene, params (string Key, int Value)[] ints)
    {
        // The 1.5 seconds give the ad service time to start, and the assertion stops the test here
        // if it has not. The garage is then opened in the same run, so the service is still ready;
        // the caller disposes the run.
        var run = new MenuRun().Open("MainMenu", ("consent", 1));
        run.H.StepSeconds(1.5f);
        Assert.True(MobAdsNetwork.instance?.initialized);
        return run.Open(scene, ints);
    }

    /// <summary>
    /// Needs an ad that is already on screen. Waiting 0.2 seconds past RewardSeconds makes sure the
    /// reward point has been passed before the ad is closed.
    /// </summary>
    private static void WatchToTheEnd(MenuRun run)
    {
        Assert.True(run.H.IsActive(SimulatedRewardedAd.ObjectName));
        run.H.StepSeconds(SimulatedRewardedAd.RewardSeconds + 0.2f);
        run.Tap(SimulatedRewardedAd.CloseButtonName);
    }

    [Theory]
    [InlineData("Garage", "TruckSelection", "lock4")]
    [InlineData("ATVS", "ATVSelection", "Alock4")]
    public void Watching_the_unlock_ad_to_its_end_opens_slot_5(string scene, string reportScene, string lockKey)
    {
        // Slot 5 goes with the fourth lock, hence lock4 and Alock4.
        using var run = ThroughMenu(scene, ("lastcar", 5));
        Assert.True(run.H.IsActive("locker4") && run.H.IsActive("pb5"));
        run.Tap("WATB");
        Assert.True(run.H.IsActive("watbpanel"));
        run.Tap("WATByes");
        WatchToTheEnd(run);

        Assert.Equal(1, run.Store.GetInt(lockKey));
        Assert.False(run.H.IsActive("watbpanel"));
        Assert.False(run.H.IsActive("locker4") || run.H.IsActive("pb5"));
        // Exactly one report, so a reward handed out twice would fail.
        Assert.Equal(1, run.Reports(reportScene, "RewardGiven"));
        Assert.True(run.Pressable("select"));
    }

    [Theory]
    [MemberData(nameof(Garages))]
    public void The_coins_ad_pays_50_each_time_it_is_watched(string scene, string lockPrefix)
    {
        using var run = ThroughMenu(scene, ("coins", 30));
        for (int i = 0; i < 2; i++)
        {
            run.Tap("WATGC");
            run.Tap("WATGCyes");
            WatchToTheEnd(run);
            Assert.False(run.H.IsActive("WATGCpanel"));
            // The next ad takes a moment to arrive.
            run.H.StepSeconds(1f);
        }
        // 30 + 2 × 50 = 130, and the label must agree with the store.
        Assert.Equal(130, run.Store.GetInt("coins"));
        Assert.Equal("130", run.H.Get<Text>("coins").Value);
        // The coins ad must not open slot 5, which has an ad of its own.
        Assert.Equal(0, run.Store.GetInt(lockPrefix + "4"));
    }

    /// <summary>
    /// Adding 50 to either of the first two balances would overflow an int, so the result stays at
    /// int.MaxValue. A balance of -20 ends at 50 rather than 30: the debt counts as zero before the
    /// coins are added.
    /// </summary>
    [Theory]
    [InlineData("Garage", int.MaxValue - 1, int.MaxValue)]
    [InlineData("ATVS", int.MaxValue - 30, int.MaxValue)]
    [InlineData("Garage", -20, 50)]
    public void The_coins_ad_tops_out_at_the_largest_balance_and_never_leaves_a_debt(string scene, int stored, int after)
    {
        using var run = ThroughMenu(scene, ("coins", stored));
        run.Tap("WATGC");
        run.Tap("WATGCyes");
        WatchToTheEnd(run);
        Assert.Equal(after, run.Store.GetInt("coins"));
    }

    [Theory]
    [MemberData(nameof(Garages))]
    public void Offline_an_ad_confirmation_says_so_and_asks_for_no_ad(string scene, string lockPrefix)
    {
        using var run = ThroughMenu(scene, ("lastcar", 5), ("coins", 0));
        // Cut off only after the ad service has started, so the refusal comes from the connection
        // and not from a service without ads.
        run.H.Reachable = false;
        run.Tap("WATB");
        run.Tap("WATByes");
        Assert.True(run.H.IsActive("nointernetconnected"));
        Assert.True(run.H.IsActive("watbpanel"));
        Assert.False(run.H.IsActive(SimulatedRewardedAd.ObjectName));
        // The message lies over the question, so it is dismissed first, then the question is
        // answered with no, and only then is the coins ad tried.
        run.Tap("nointernetok");
        run.Tap("WATBno");
        run.Tap("WATGC");
        run.Tap("WATGCyes");
        Assert.True(run.H.IsActive("nointernetconnected"));
        Assert.Equal(0, run.Store.GetInt(lockPrefix + "4"));
        Assert.Equal(0, run.Store.GetInt("coins"));
    }

    [Theory]
    [InlineData("Garage", "TruckSelection")]
    [InlineData("ATVS", "ATVSelection")]
    public void When_no_ad_can_be_shown_the_message_lies_over_the_question_and_nothing_is_granted(string scene, string reportScene)
    {
        // Opened straight from the start, the ad service has not been started, so it has no ad.
        using var run = new MenuRun().Open(scene, ("lastcar", 5), ("coins", 10));
        run.Tap("WATB");
        run.Tap("WATByes");
        Assert.True(run.H.IsActive("noadavailable"));
        Assert.True(run.H.IsActive("watbpanel"));
        // The message has to block the question beneath it, otherwise the ad could be asked for
        // again; once it is dismissed, the no button can be reached.
        Assert.False(run.Pressable("WATByes"));
        Assert.Equal(1, run.Reports(reportScene, "RewardFail"));
        run.Tap("noad");
        Assert.True(run.Pressable("WATBno"));
        run.Tap("WATBno");
        Assert.False(run.H.IsActive("watbpanel"));
        Assert.True(run.H.IsActive("locker4"));
        Assert.Equal(10, run.Store.GetInt("coins"));
        Assert.Equal(0, run.Reports(reportScene, "RewardGiven"));
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void The_arrows_pulse_only_while_vibration_is_on(bool on, int pulses)
    {
        using var run = new MenuRun().Open("ATVS");
        // The switch is static, so each case sets it itself and does not depend on an earlier
        // test.
        vibration.vib = on;
        run.Tap("right");
        run.Tap("left");
        // Two taps give two pulses. Only medium impacts are counted, so another kind of haptic
        // would not show up here.
        Assert.Equal(pulses, run.H.HapticPulses.Count(p => p == HapticKind.MediumImpact));
    }

    [Fact]
    public void The_escape_key_closes_an_open_message_first_and_then_goes_to_the_vehicle_type_screen()
    {
        // No coins are preset, so tapping buy50 brings up the message that the first back press
        // has to close.
        using var run = new MenuRun().Open("Garage", ("lastcar", 2));
        run.Tap("buy50");
        run.H.PressBack();
        run.H.Step(2);
        Assert.Equal("Garage", run.H.SceneName);
        Assert.False(run.H.IsActive("notwnough"));
        run.H.PressBack();
        run.H.Step(2);
        Assert.Equal("SelectionScreen", run.H.SceneName);
    }
    /// <summary>Pressing a key, as the window reads it.</summary>
    private static void Key(MenuRun run, InputKey key) => run.H.Tap(i => i.Devices.KeysPressed.Add(key));

    [Theory]
    [MemberData(nameof(Garages))]
    public void Browsing_or_buying_with_the_keys_keeps_the_focus_on_the_button_where_select_stands(string scene, string lockPrefix)
    {
        // The focus was on the coins ad once; it must not jump back there when the BUY under it goes.
        using var run = new MenuRun().Open(scene, ("lastcar", 2), ("coins", VehicleGarage.Slot2Price));
        // The focus is read after a step here and after each browse or purchase below, once the
        // change of slot has reached it.
        run.H.Step();
        Assert.Equal("buy50", run.H.FocusedName);
        Key(run, InputKey.Up);
        Key(run, InputKey.Up);
        Assert.Equal("WATGC", run.H.FocusedName);
        // Goes round with Tab until the focus is on the BUY button again, which relies on the Tab
        // order coming back to it.
        Key(run, InputKey.Tab);
        while (run.H.FocusedName != "buy50") Key(run, InputKey.Tab);

        // Slot 1 is open, so the focus lands on select; on the locked slots below it lands on that
        // slot's own BUY button.
        Key(run, InputKey.Left);
        run.H.Step();
        Assert.Equal(1, ShownSlot(run));
        Assert.Equal("select", run.H.FocusedName);

        Key(run, InputKey.Right);
        run.H.Step();
        Assert.Equal("buy50", run.H.FocusedName);
        Key(run, InputKey.Right);
        run.H.Step();
        Assert.Equal("buy100", run.H.FocusedName);
        Key(run, InputKey.Left);
        run.H.Step();

        // The balance is exactly the price of slot 2, so Enter on BUY opens it, the button goes
        // away and select takes over the focus.
        Key(run, InputKey.Enter);
        run.H.Step();
        Assert.Equal(1, run.Store.GetInt(lockPrefix + "1"));
        Assert.Equal("select", run.H.FocusedName);
    }
    /// <summary>
    /// The last case is a much wider screen than 16:9, where pieces placed from different edges
    /// would shift against each other.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void A_locked_slots_padlock_name_card_and_unlock_panel_do_not_overlap(int width, int height)
    {
        using var run = new MenuRun().Open("Garage", ("lastcar", 2));
        run.H.StepSeconds(1f);   // the card has slid in
        var screen = Canvas.ScreenBox(width, height);
        string[] parts = { "locker1", "p2", "pb2" };
        // A part without a box makes the test fail here instead of being skipped.
        var boxes = parts.Select(name => UiLayout.BoxOf(run.H.Runtime, run.H.Find(name), screen)!.Value).ToArray();
        // Starting b at a + 1 compares each pair once and no box with itself: three parts give
        // three pairs.
        for (int a = 0; a < boxes.Length; a++)
            for (int b = a + 1; b < boxes.Length; b++)
            {
                var (x, y) = (boxes[a], boxes[b]);
                // The comparisons are strict, so boxes that only touch do not overlap: spans 0 to
                // 10 and 10 to 20 fail the test 10 < 10.
                bool overlap = x.X < y.X + y.Width && y.X < x.X + x.Width && x.Y < y.Y + y.Height && y.Y < x.Y + x.Height;
                Assert.False(overlap, $"{parts[a]} {x} overlaps {parts[b]} {y}");
            }
    }
}
