using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// Widgets for the menu screens, in one look: bold rounded buttons with labels, dark glassy
/// panels, dialogs that dim and block what is behind them. Positions are in reference units
/// (720 high) from an anchor in the parent box.
/// </summary>
internal static class MenuUi
{
    public static readonly Vector4 Play = new(0.2f, 0.72f, 0.3f, 1f);
    public static readonly Vector4 Orange = new(0.96f, 0.58f, 0.1f, 1f);
    public static readonly Vector4 Calm = new(0.2f, 0.5f, 0.86f, 1f);
    public static readonly Vector4 Danger = new(0.86f, 0.24f, 0.2f, 1f);
    public static readonly Vector4 Quiet = new(0.36f, 0.4f, 0.48f, 1f);
    public static readonly Vector4 Ad = new(0.62f, 0.3f, 0.9f, 1f);
    public static readonly Vector4 Ink = new(0.07f, 0.08f, 0.12f, 0.9f);
    public static readonly Vector4 Dim = new(0f, 0f, 0f, 0.62f);
    public static readonly Vector4 White = Vector4.One;
    public static readonly Vector4 Soft = new(0.86f, 0.89f, 0.95f, 1f);
    public static readonly Vector4 Gold = new(1f, 0.84f, 0.3f, 1f);

    /// <summary>The ad banner's strip along the top edge takes clicks; the top bar sits under it.</summary>
    public const float TopBarY = 110f;

    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    public static SceneObject Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var o = scene.CreateObject(name);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o;
    }

    public static SceneObject Rect(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var o = scene.CreateObject(name, parent);
        var r = o.AddComponent<UiRect>();
        r.Anchor = anchor;
        r.Offset = offset;
        r.Size = size;
        return o;
    }

    public static SceneObject Fill(Scene scene, SceneObject parent, string name, float margin = 0f)
    {
        var o = scene.CreateObject(name, parent);
        var r = o.AddComponent<UiRect>();
        r.Stretch = true;
        r.Margin = margin;
        return o;
    }

    public static SceneObject Panel(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Vector4 color, bool blocks = true, float radius = 16f)
    {
        var o = Rect(scene, parent, name, anchor, offset, size);
        var p = o.AddComponent<Panel>();
        p.Color = color;
        p.BlocksClicks = blocks;
        p.CornerRadius = radius;
        return o;
    }

    public static Text Label(Scene scene, SceneObject parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size,
        float fontSize, Vector4? color = null, TextAlign align = TextAlign.Center)
    {
        var o = Rect(scene, parent, name, anchor, offset, size);
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Color = color ?? White;
        t.Align = align;
        return t;
    }

    public static Image Picture(Scene scene, SceneObject parent, string name, Sprite sprite, Vector2 anchor, Vector2 offset, Vector2 size, Vector4? tint = null)
    {
        var o = Rect(scene, parent, name, anchor, offset, size);
        var i = o.AddComponent<Image>();
        i.Sprite = sprite;
        i.Color = tint ?? White;
        return i;
    }

    /// <summary>A pressable button with its label; a sound, if given, plays before the handlers run.</summary>
    public static Button Button(Scene scene, SceneObject parent, string name, string label, Vector2 anchor, Vector2 offset, Vector2 size,
        Vector4 color, float fontSize = 30f, AudioSource? sound = null, params Action[] handlers)
    {
        var o = Rect(scene, parent, name, anchor, offset, size);
        var b = o.AddComponent<Button>();
        b.Color = color;
        if (sound != null) b.AddHandler(sound.Play);
        foreach (var h in handlers) b.AddHandler(h);
        if (label.Length > 0)
        {
            var t = Fill(scene, o, name + "-label", 4f).AddComponent<Text>();
            t.Value = label;
            t.FontSize = fontSize;
        }
        return b;
    }

    /// <summary>
    /// A message or question: a dimmed full-screen layer that takes every click, and a box in
    /// the middle with a title and a message. Buttons go in the returned box. Starts hidden.
    /// </summary>
    public static SceneObject Dialog(Scene scene, SceneObject parent, string name, string title, string message, Vector2 size,
        out SceneObject box, Vector4? accent = null)
    {
        var layer = Fill(scene, parent, name);
        var dim = layer.AddComponent<Panel>();
        dim.Color = Dim;
        dim.CornerRadius = 0f;
        box = Panel(scene, layer, name + "-box", Centre, Vector2.Zero, size, new Vector4(0.11f, 0.13f, 0.19f, 0.97f), radius: 22f);
        Panel(scene, box, name + "-band", Top, new Vector2(0f, 6f), new Vector2(size.X - 40f, 8f), accent ?? Orange, blocks: false, radius: 4f);
        Label(scene, box, name + "-title", title, Top, new Vector2(0f, 54f), new Vector2(size.X - 60f, 56f), 40f);
        Label(scene, box, name + "-message", message, Centre, new Vector2(0f, -size.Y * 0.06f), new Vector2(size.X - 80f, size.Y * 0.42f), 25f, Soft);
        layer.SetActive(false);
        return layer;
    }

    /// <summary>A full-screen picture behind everything else of its canvas; it takes no clicks.</summary>
    public static void Backdrop(Scene scene, SceneObject canvas, Vector4 top, Vector4 bottom, bool ridge = true)
    {
        // A little past the edges, so the picture's own edge never shows.
        var sky = Fill(scene, canvas, "backdrop", -8f).AddComponent<Image>();
        sky.Sprite = MenuSprites.Gradient("backdrop", top, bottom);
        if (!ridge) return;
        var r = Rect(scene, canvas, "ridge", Bottom, new Vector2(0f, -95f), new Vector2(2600f, 230f));
        r.AddComponent<Image>().Sprite = MenuSprites.Ridge;
    }

    /// <summary>A coin icon with the balance text beside it, in a rounded pill.</summary>
    public static Text CoinBalance(Scene scene, SceneObject parent, string textName, Vector2 anchor, Vector2 offset)
    {
        var pill = Panel(scene, parent, "coin-balance", anchor, offset, new Vector2(210f, 64f), Ink, blocks: false, radius: 32f);
        Picture(scene, pill, "coin-icon", MenuSprites.Coin, Left, new Vector2(36f, 0f), new Vector2(48f, 48f));
        return Label(scene, pill, textName, "0", Left, new Vector2(128f, 0f), new Vector2(130f, 50f), 34f, Gold, TextAlign.Left);
    }

    public static AudioSource Sound(Scene scene, SceneObject parent, string name, string clip, bool music = false)
    {
        var o = scene.CreateObject(name, parent);
        var s = o.AddComponent<AudioSource>();
        s.Clip = GameAudio.Bank.Get(clip);
        s.Loop = music;
        s.PlayOnEnable = music;
        return s;
    }

    /// <summary>
    /// The ad service as each screen that uses ads carries it; the first one made stays for the
    /// whole run and later copies remove themselves.
    /// </summary>
    public static MobAdsNetwork AdService(Scene scene)
    {
        var ads = scene.CreateObject("MobAdsNetwork").AddComponent<MobAdsNetwork>();
        ads.PackageName = SystemDeviceInfo.DefaultStoreIdentifier;
        ads.InterstitialIds = new List<string> { "ridgehaul-sample/interstitial" };
        return ads;
    }

    public const string NoticeName = "notice";

    /// <summary>
    /// A short message along the bottom of the screen over everything, gone by itself after a few
    /// seconds; it takes no clicks. For things the player asked for that could not be done.
    /// </summary>
    public static void Notice(Runtime runtime, string message)
    {
        var scene = runtime.ActiveScene;
        Scene.Destroy(runtime.Find(NoticeName));
        var root = Canvas(scene, NoticeName, sortOrder: 30500);
        var pill = Panel(scene, root, NoticeName + "-box", Bottom, new Vector2(0f, -70f), new Vector2(900f, 64f), Ink, blocks: false, radius: 32f);
        Label(scene, pill, NoticeName + "-text", message, Centre, Vector2.Zero, new Vector2(860f, 56f), 24f, White);
        root.AddComponent<NoticeTimer>();
    }

    /// <summary>Opens an address; when the desktop cannot, the player is told so on screen, not only in the log.</summary>
    public static void OpenAddress(Runtime runtime, string url, string what)
    {
        if (!runtime.Services.Urls.Open(url)) Notice(runtime, $"Could not open {what} here. It is at {url}");
    }

    /// <summary>Where the keyboard and pad focus opens on the button's panel.</summary>
    public static Button Primary(this Button button)
    {
        button.IsDefaultFocus = true;
        return button;
    }

    /// <summary>The back key presses this button while it can be clicked (a dialog's close or cancel).</summary>
    public static Button Cancel(this Button button)
    {
        button.IsCancel = true;
        return button;
    }

    /// <summary>Makes Escape press this back button whenever a click could.</summary>
    public static void BackKey(SceneObject host, Button back) => host.AddComponent<BackKeyButton>().button = back;
}
