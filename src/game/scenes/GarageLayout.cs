/*
 * Lays out a garage scene around a VehicleGarage that the caller supplies. Build makes the room
 * with its turntable, then the canvas that carries the garage, and stores each control, card and
 * panel in the garage's fields while binding the buttons to its methods. After that the garage
 * reacts to the presses and the layout has no further part. The truck flag picks paints, names,
 * model, sizes and tuning, so one layout serves both garages. The helpers below Build make the
 * stat bars, the unlock panels and the two kinds of dialog.
 */
using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;
using static Ridgehaul.MenuUi;

namespace Ridgehaul;

/// <summary>
/// The garage scene both garages share: the vehicle on a turning stand, a name card per slot
/// that slides in, the arrows, lock overlays with their unlock panels (each one laid over the
/// select button, so a locked vehicle cannot be confirmed), the coin balance with the coins ad,
/// and the message panels over everything.
/// </summary>
internal static class GarageLayout
{
    /// <summary>
    /// Index 0 belongs to slot 2, so entry i prices slot i + 2. Slot 1 has no unlock panel and slot
    /// 5 is unlocked by an ad, so neither has an entry.
    /// </summary>
    private static readonly int[] Prices = { VehicleGarage.Slot2Price, VehicleGarage.Slot3Price, VehicleGarage.Slot4Price };

    public static void Build(Scene scene, VehicleGarage garage, string title, bool truck)
    {
        AdService(scene);
        // Paints and names are both indexed by slot. At least five names are needed, since the
        // cards read names[0] to names[4].
        var paints = truck ? VehiclePaints.Truck() : VehiclePaints.Atv();
        string[] names = truck ? VehiclePaints.TruckNames : VehiclePaints.AtvNames;

        // The room: a floor, a back wall with a stripe, and the stand in the middle.
        float size = truck ? 1f : 0.45f;
        // The view shrinks with the vehicle but keeps a fixed margin. For the truck (size 1) the
        // camera is at height 5.0 and z -12.7, looking towards height 1.3; for the ATV (size 0.45)
        // it is at 2.58 and -6.375, looking towards 0.64.
        MenuModels.Camera(scene, new Vector3(0f, 4.4f * size + 0.6f, -(11.5f * size + 1.2f)), new Vector3(0f, 1.2f * size + 0.1f, 0f), 40f, new Vector4(0.16f, 0.18f, 0.22f, 1f), MenuModels.TurningRedrawRate);
        MenuModels.Light(scene, new Vector3(-0.35f, -0.85f, 0.4f), 40f, 160f);
        MenuModels.Box(scene, "floor", new Vector3(0f, -0.3f, 0f), new Vector3(80f, 0.2f, 80f), new Material("floor", new Vector4(0.12f, 0.13f, 0.15f, 1f)) { Gloss = 0.35f }, shadows: false, backdrop: true);
        MenuModels.Box(scene, "wall", new Vector3(0f, 6f, 9f), new Vector3(80f, 12.6f, 0.4f), new Material("wall", new Vector4(0.16f, 0.22f, 0.32f, 1f)), shadows: false, backdrop: true);
        // Taking the sizes as full widths, the wall's front face is at z 8.8 and the stripe fills
        // 8.7 to 8.8, so it lies against the wall without sharing its face. Its height follows the
        // vehicle: 2.4 for the truck, 1.19 for the ATV.
        MenuModels.Box(scene, "wall-stripe", new Vector3(0f, 2.2f * size + 0.2f, 8.75f), new Vector3(80f, 0.5f, 0.1f), new Material("stripe", new Vector4(0.95f, 0.5f, 0.05f, 1f)), shadows: false, backdrop: true);
        var stand = MenuModels.Stand(scene, "stand", Vector3.Zero, truck ? 3.6f : 1.6f);
        var turntable = MenuModels.Turning(scene, stand, 30f);
        // Filled by whichever branch runs. The turntable needs these renderers, the paints and the
        // slot of the paint material to recolour the model, which starts with paints[0] to match
        // the first card.
        MeshRenderer[] painted;
        if (truck) MenuModels.Truck(scene, turntable.Owner, "vehicle", paints[0], out painted, out _, crates: true);
        else MenuModels.Atv(scene, turntable.Owner, "vehicle", paints[0], out painted);
        turntable.paints = paints;
        turntable.painted = painted;
        turntable.paintSlot = truck ? TruckMeshes.PaintSlot : 0;

        var ui = Canvas(scene, "garage-ui");
        ui.AddComponent<FitToWidth>();
        // Attaches the caller's own instance instead of creating one, so garage stays the live
        // component. Its fields are filled only after this, so code that runs on attaching cannot
        // count on them.
        ui.AddComponent(garage);
        var music = Sound(scene, ui, "BGsound", "music_menu", music: true);
        var tap = Sound(scene, ui, "Buttonsound", "button");
        var arrowTap = Sound(scene, ui, "Arrowtap", "arrowtap");
        // The same sound name as the tap, but on a source of its own, because the garage holds the
        // two in separate fields.
        var selectTap = Sound(scene, ui, "Selectbtn", "button");
        garage.BGsound = music;
        garage.Buttonsound = tap;
        garage.Arrowtap = arrowTap;
        garage.Selectbtn = selectTap;

        // Top bar.
        Panel(scene, ui, "title-band", Top, new Vector2(0f, TopBarY), new Vector2(560f, 76f), Ink, blocks: false, radius: 38f);
        Label(scene, ui, "title", title, Top, new Vector2(0f, TopBarY), new Vector2(540f, 64f), 44f);
        var back = Button(scene, ui, "back", "◀ BACK", TopLeft, new Vector2(110f, TopBarY), new Vector2(180f, 70f), Quiet, 28f, tap, garage.back);
        BackKey(ui, back);
        garage.coins = CoinBalance(scene, ui, "coins", TopRight, new Vector2(-125f, TopBarY));
        // The garage gets this enclosing rectangle and not the button inside it, so hiding the
        // rectangle hides the whole offer.
        var watchAd = Rect(scene, ui, "watchAd", TopRight, new Vector2(-125f, TopBarY + 74f), new Vector2(210f, 62f));
        Button(scene, watchAd, "WATGC", "▶ +50 COINS", Centre, Vector2.Zero, new Vector2(210f, 62f), Ad, 24f, tap, garage.WATGC);
        garage.watchAd = watchAd;

        // Lock overlays sit over the vehicle; they leave the arrows free.
        var lockers = new SceneObject[4];
        // All four overlays share one place and start hidden; they do not block clicks. The garage
        // decides which to show.
        for (int i = 0; i < 4; i++)
        {
            var l = Panel(scene, ui, $"locker{i + 1}", Centre, new Vector2(0f, -10f), new Vector2(640f, 316f), new Vector4(0.03f, 0.04f, 0.07f, 0.5f), blocks: false, radius: 30f);
            Picture(scene, l, $"locker{i + 1}-icon", MenuSprites.Padlock, Centre, new Vector2(0f, -28f), new Vector2(96f, 120f));
            Label(scene, l, $"locker{i + 1}-text", "LOCKED", Centre, new Vector2(0f, 70f), new Vector2(300f, 50f), 40f, Gold);
            l.SetActive(false);
            lockers[i] = l;
        }
        garage.locker1 = lockers[0];
        garage.locker2 = lockers[1];
        garage.locker3 = lockers[2];
        garage.locker4 = lockers[3];

        // Slot cards, one per vehicle; only one shows. Narrow enough to clear the unlock panel on its right.
        var cards = new SceneObject[5];
        for (int i = 0; i < 5; i++)
        {
            // The card reaches 195 units right of the centre and the unlock panel starts 440 in
            // from the right edge, so they stay apart while the canvas is wider than 1270 units.
            // Check both when changing either width.
            var card = Panel(scene, ui, $"p{i + 1}", Bottom, new Vector2(0f, -165f), new Vector2(390f, 92f), Ink, blocks: false, radius: 22f);
            Label(scene, card, $"p{i + 1}-number", $"{i + 1} / 5", Top, new Vector2(0f, 24f), new Vector2(370f, 30f), 22f, new Vector4(0.7f, 0.75f, 0.85f, 1f));
            Label(scene, card, $"p{i + 1}-name", names[i], Bottom, new Vector2(0f, -32f), new Vector2(370f, 48f), 40f);
            card.AddComponent<SlideIn>();
            // Card 0 starts visible, in step with the first paint already on the model.
            card.SetActive(i == 0);
            cards[i] = card;
        }
        garage.p1 = cards[0];
        garage.p2 = cards[1];
        garage.p3 = cards[2];
        garage.p4 = cards[3];
        garage.p5 = cards[4];
        // Cards and paints are in the same slot order, so the turntable can match the visible card
        // to a paint. Reordering one means reordering the other.
        turntable.slots = cards;

        garage.left = Button(scene, ui, "left", "◀", Left, new Vector2(90f, -10f), new Vector2(110f, 130f), Orange, 60f, arrowTap, garage.leftpress);
        garage.right = Button(scene, ui, "right", "▶", Right, new Vector2(-90f, -10f), new Vector2(110f, 130f), Orange, 60f, arrowTap, garage.rightpress);

        garage.selectButton = Button(scene, ui, "select", "SELECT ▶", BottomRight, new Vector2(-180f, -70f), new Vector2(300f, 92f), Play, 40f, selectTap, garage.select).Primary();
        var browse = ui.AddComponent<BrowseButtons>();
        // Reuses the two arrow buttons made above, so this has to follow them.
        browse.Previous = garage.left;
        browse.Next = garage.right;

        // Unlock panels cover the select button while the shown vehicle is locked.
        var unlocks = new SceneObject[4];
        // Runs parallel to buyNames and Prices. For i = 1 the panel is pb3, the amount is
        // Slot3Price and the action is buy100. The amounts shown come from Prices and not from the
        // button names.
        Action[] buys = { garage.buy50, garage.buy100, garage.buy200 };
        string[] buyNames = { "buy50", "buy100", "buy200" };
        for (int i = 0; i < 3; i++)
        {
            // An empty heading leaves the top row free for text, coin and price. The text ends at
            // x 50, the coin spans 54 to 90 and the price starts at 95; right and left alignment
            // pull both texts towards the coin, so the row reads as one line.
            var pb = UnlockPanel(scene, ui, $"pb{i + 2}", "");
            Label(scene, pb, $"pb{i + 2}-heading", "UNLOCK FOR", Top, new Vector2(-50f, 36f), new Vector2(200f, 40f), 28f, Gold, TextAlign.Right);
            Picture(scene, pb, $"pb{i + 2}-coin", MenuSprites.Coin, Top, new Vector2(72f, 36f), new Vector2(36f, 36f));
            Label(scene, pb, $"pb{i + 2}-price", Prices[i].ToString(System.Globalization.CultureInfo.InvariantCulture), Top, new Vector2(140f, 36f), new Vector2(90f, 40f), 30f, Gold, TextAlign.Left);
            Button(scene, pb, buyNames[i], $"BUY  {Prices[i]}", Bottom, new Vector2(0f, -48f), new Vector2(300f, 70f), Orange, 32f, tap, buys[i]).Primary();
            unlocks[i] = pb;
        }
        // The last slot is paid for with an ad, so it takes an ordinary heading and sits outside
        // the loop as unlocks[3].
        var pb5 = UnlockPanel(scene, ui, "pb5", "WATCH AN AD TO UNLOCK");
        Button(scene, pb5, "WATB", "▶ WATCH AD", Bottom, new Vector2(0f, -48f), new Vector2(300f, 70f), Ad, 32f, tap, garage.WATB).Primary();
        unlocks[3] = pb5;
        garage.pb2 = unlocks[0];
        garage.pb3 = unlocks[1];
        garage.pb4 = unlocks[2];
        garage.pb5 = unlocks[3];

        Stats(scene, ui, VehicleStats.From(truck ? VehicleTunings.Truck(scene.Runtime.Log) : VehicleTunings.Atv(scene.Runtime.Log)), truck);

        // Questions first, then messages, so a message opened from a question shows on top of it.
        var panels = Canvas(scene, "garage-panels", sortOrder: 10);
        garage.watbpanel = Question(scene, panels, "watbpanel", "UNLOCK WITH AN AD?", $"Watch a short video to unlock {names[4]}.", "WATByes", garage.WATByes, "WATBno", garage.WATBno, tap);
        garage.WATGCpanel = Question(scene, panels, "WATGCpanel", "FREE COINS", $"Watch a short video to get {VehicleGarage.AdCoins} coins.", "WATGCyes", garage.WATGCyes, "WATGCno", garage.WATGCno, tap);
        garage.notwnough = Message(scene, panels, "notwnough", "NOT ENOUGH COINS", "Win levels to earn coins, or watch an ad for 50 more.", "notenoughok", garage.notenoughok, tap);
        garage.nointernetconnected = Message(scene, panels, "nointernetconnected", "NO INTERNET", "Connect to the internet to watch an ad.", "nointernetok", garage.nointernetok, tap);
        garage.noadavailable = Message(scene, panels, "noadavailable", "NO AD AVAILABLE", "There is no ad to show right now. Please try again later.", "noad", garage.noad, tap);
    }

    /// <summary>Bars read from the tuning, on one scale for both garages, so the truck and the ATV compare.</summary>
    private static void Stats(Scene scene, SceneObject ui, VehicleStats stats, bool truck)
    {
        // Each share is a fraction of the bar's full width and each value is the text beside it.
        // Shares are not limited further down, so they are expected to lie between 0 and 1.
        var rows = new List<(string Label, float Share, string Value)>
        {
            ("TOP SPEED", stats.TopSpeedShare, $"{stats.TopSpeedKmh:0} km/h"),
            ("ACCELERATION", stats.LaunchShare, $"{stats.LaunchMs2:0.0} m/s²"),
            ("GRIP", stats.GripShare, $"{stats.Grip:0.00}"),
            ("WEIGHT", stats.MassShare, $"{stats.MassKg:0} kg"),
        };
        // The bar is held between 4% and 100% so that a sliver always shows, but the text keeps
        // the real figure: a hold of 0.02 draws 0.04 of the bar and reads 2%. The ATV carries no
        // crates, so it gets no such row.
        if (truck) rows.Add(("CRATE HOLD", Math.Clamp(stats.CrateHold, 0.04f, 1f), $"{stats.CrateHold * 100f:0}%"));
        float height = 30f + rows.Count * 34f;
        // Anchored at the bottom left and placed by its centre, so the lower edge stays 40 units
        // up however many rows there are. Five rows give a height of 200 and a centre at -140;
        // four give 166 and -123.
        var panel = Panel(scene, ui, "stats", new Vector2(0f, 1f), new Vector2(195f, -40f - height / 2f), new Vector2(350f, height), Ink, blocks: false, radius: 18f);
        for (int i = 0; i < rows.Count; i++)
        {
            var (label, share, value) = rows[i];
            float y = 32f + i * 34f;
            // Turns a label into part of an object name: "TOP SPEED" becomes "top-speed".
            string key = label.ToLowerInvariant().Replace(' ', '-');
            Label(scene, panel, $"stat-{key}", label, TopLeft, new Vector2(72f, y), new Vector2(124f, 26f), 16f, Soft, TextAlign.Left);
            var track = Panel(scene, panel, $"stat-{key}-track", TopLeft, new Vector2(197f, y), new Vector2(110f, 14f), new Vector4(1f, 1f, 1f, 0.12f), blocks: false, radius: 7f);
            // Placed by its centre, so the bar is shifted by half its own width to keep its left
            // end on the track's. A share of 0.5 gives a width of 55 centred at 27.5.
            Panel(scene, track, $"stat-{key}-bar", Left, new Vector2(55f * share, 0f), new Vector2(110f * share, 14f), Gold, blocks: false, radius: 7f);
            Label(scene, panel, $"stat-{key}-value", value, TopLeft, new Vector2(288f, y), new Vector2(90f, 26f), 15f, White, TextAlign.Right);
        }
    }

    /// <summary>
    /// Makes a hidden panel and returns it for the caller to fill. An empty heading adds no label.
    /// </summary>
    private static SceneObject UnlockPanel(Scene scene, SceneObject ui, string name, string heading)
    {
        // Wider and taller than the select button under it, and it takes the clicks meant for it.
        var pb = Panel(scene, ui, name, BottomRight, new Vector2(-230f, -95f), new Vector2(420f, 160f), new Vector4(0.1f, 0.11f, 0.16f, 0.96f), radius: 22f);
        if (heading.Length > 0) Label(scene, pb, name + "-heading", heading, Top, new Vector2(0f, 36f), new Vector2(390f, 40f), 28f, Gold);
        pb.SetActive(false);
        return pb;
    }

    /// <summary>
    /// Returns the whole dialog layer, which the garage keeps, while the buttons go into the box
    /// inside it. Yes is marked as the primary answer and no as the cancelling one.
    /// </summary>
    private static SceneObject Question(Scene scene, SceneObject panels, string name, string title, string message,
        string yesName, Action yes, string noName, Action no, AudioSource tap)
    {
        var layer = Dialog(scene, panels, name, title, message, new Vector2(620f, 360f), out var box, Ad);
        Button(scene, box, yesName, "YES", Bottom, new Vector2(-130f, -62f), new Vector2(210f, 72f), Play, 34f, tap, yes).Primary();
        Button(scene, box, noName, "NO", Bottom, new Vector2(130f, -62f), new Vector2(210f, 72f), Quiet, 34f, tap, no).Cancel();
        return layer;
    }

    /// <summary>
    /// With a single button, OK is both the primary and the cancelling answer, so either way of
    /// answering ends in the same action.
    /// </summary>
    private static SceneObject Message(Scene scene, SceneObject panels, string name, string title, string message, string okName, Action ok, AudioSource tap)
    {
        // A little smaller than the questions, so one opened over a question reads as lying on it.
        var layer = Dialog(scene, panels, name, title, message, new Vector2(560f, 310f), out var box, Danger);
        Button(scene, box, okName, "OK", Bottom, new Vector2(0f, -54f), new Vector2(220f, 70f), Calm, 34f, tap, ok).Primary().Cancel();
        return layer;
    }
}
