/*
 * Builds the promotion objects in one call and wires them to the ServerIconAD component it
 * returns, which receives the opening button, the panel and the list of slots. The two buttons
 * only call into ServerIconAD when clicked, and each slot carries a NivoIconAds that knows its
 * index. The opening button sits on the caller's canvas, while the panel gets a canvas of its own.
 */
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// Puts cross-promotion into a scene: the promotion component, a "more games" button on the
/// given canvas, and a panel of icon slots over everything else.
/// </summary>
public static class PromoUi
{
    public const int Slots = 4;
    public const string ButtonName = "moreGamesButton";
    public const string PanelName = "AdsPanel";
    public const string CloseName = "moreGamesClose";

    public static string SlotName(int i) => $"promo-slot-{i}";

    public static ServerIconAD AddTo(Scene scene, SceneObject canvas, string? promoUrl, bool backKeySwitchesScenes = true)
    {
        var promo = scene.CreateObject("ServerIconAD").AddComponent<ServerIconAD>();
        promo.fetchURL = promoUrl;
        promo.backKeySwitchesScenes = backKeySwitchesScenes;

        var button = MenuUi.Rect(scene, canvas, ButtonName, new Vector2(1f, 1f), new Vector2(-130f, -60f), new Vector2(220f, 72f));
        var b = button.AddComponent<Button>();
        b.Color = new Vector4(0.62f, 0.3f, 0.9f, 1f);
        // Looks the instance up at click time instead of capturing promo, so a click does nothing
        // while there is none.
        b.AddHandler(() => ServerIconAD.serverAdInstance?.MoreGamesClicked());
        Label(scene, button, "MORE GAMES", 28f);
        promo.moreGamesButton = button;

        var layer = scene.CreateObject("promo-panels");
        layer.AddComponent<Canvas>().SortOrder = 30;
        var panel = scene.CreateObject(PanelName, layer);
        panel.AddComponent<UiRect>().Stretch = true;
        panel.AddComponent<Panel>().Color = new Vector4(0f, 0f, 0f, 0.62f);
        var box = MenuUi.Rect(scene, panel, "AdsPanel-box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(840f, 400f));
        var backing = box.AddComponent<Panel>();
        backing.Color = new Vector4(0.11f, 0.13f, 0.19f, 0.97f);
        backing.CornerRadius = 22f;
        var title = MenuUi.Rect(scene, box, "AdsPanel-title", new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(700f, 56f));
        var t = title.AddComponent<Text>();
        t.Value = "MORE GAMES";
        t.FontSize = 40f;

        for (int i = 0; i < Slots; i++)
        {
            // Centres step by 190 from -285, giving -285, -95, 95 and 285: a symmetric row with 30
            // between the 160-wide icons. The start offset and the 840-wide box suit four slots,
            // so changing Slots means reworking both.
            var slot = MenuUi.Rect(scene, box, SlotName(i), new Vector2(0.5f, 0.5f), new Vector2(-285f + 190f * i, 10f), new Vector2(160f, 160f));
            slot.AddComponent<Image>();
            slot.AddComponent<Button>().Color = Vector4.Zero;
            var icon = slot.AddComponent<NivoIconAds>();
            icon.indexOfAd = i;
            icon.showingAd = true;
            // Added in loop order, so a slot's place in this list equals its indexOfAd.
            promo.iconsPlacements.Add(slot);
        }

        var close = MenuUi.Rect(scene, box, CloseName, new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(220f, 68f));
        var c = close.AddComponent<Button>();
        c.Color = new Vector4(0.36f, 0.4f, 0.48f, 1f);
        c.AddHandler(() => ServerIconAD.serverAdInstance?.CancelMoreGames());
        c.IsCancel = true;
        c.IsDefaultFocus = true;
        Label(scene, close, "CLOSE", 30f);

        // Switching off this one object hides the box, slots and close button together, while its
        // canvas stays active.
        panel.SetActive(false);
        promo.AdsPanel = panel;
        return promo;
    }

    private static void Label(Scene scene, SceneObject parent, string text, float size)
    {
        var o = scene.CreateObject(parent.Name + "-label", parent);
        o.AddComponent<UiRect>().Stretch = true;
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
    }
}
