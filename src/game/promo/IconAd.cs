using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>One promoted app as the promotion server lists it, and its downloaded icon.</summary>
public sealed class IconAd
{
    /// <summary>The store's app-details page; the promoted app goes in its "id" query value.</summary>
    public const string StoreDetailsAddress = "https://play.google.com/store/apps/details";

    public int id;
    public string? bundle_id;
    public string? image_url;
    public bool active;
    public string? image_link;
    public string? hit_link;

    // Filled in by the download, never by the server.
    public DecodedPicture? myTexture;
    public bool ready;
    public Sprite? spriteRunTime;

    /// <summary>
    /// Reads one JSON object by field name. Null, with the reason, when it is not one; keys for the
    /// download's own fields are ignored so a server cannot claim a picture is ready.
    /// </summary>
    public static IconAd? CreateIconFromJSON(string json, out string? error)
    {
        if (!FlatJson.TryRead(json, out IconAd icon, out error)) return null;
        icon.myTexture = null;
        icon.ready = false;
        icon.spriteRunTime = null;
        return icon;
    }

    /// <summary>The store page of this app; the identifier comes from the server, so it is escaped.</summary>
    public string StorePageAddress() => StoreDetailsAddress + "?id=" + Uri.EscapeDataString(bundle_id ?? "");

    public void CallIcon()
    {
        var runtime = Runtime.Current;
        if (runtime == null) return;
        MenuUi.OpenAddress(runtime, StorePageAddress(), "the store page");
    }

    /// <summary>
    /// Keeps the pixels as downloaded (already shrunk to what a slot shows) and makes the sprite
    /// over the same pixels: one copy per icon, not two.
    /// </summary>
    internal void TakePicture(DecodedPicture picture)
    {
        myTexture = picture;
        spriteRunTime = new Sprite($"promo-{id}", picture.Width, picture.Height, picture.Rgba);
        ready = true;
    }
}
