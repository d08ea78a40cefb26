using System.Text;
using System.Text.Json;
using Ridgehaul.Platform;

namespace Ridgehaul.Tools.PromoServer;

/// <summary>
/// The list the tool serves: four apps the game shows, one switched off at the server and one
/// that is the game itself, so the filter can be seen at work.
/// </summary>
public static class SampleList
{
    public static readonly IReadOnlyList<SampleApp> Apps =
    [
        new(1, "com.maker.mudrally", true, IconGlyph.Wheel, (250, 150, 40), (200, 70, 30)),
        new(2, "com.maker.peakclimb", true, IconGlyph.Peaks, (90, 170, 240), (30, 70, 160)),
        new(3, "com.maker.retired", false, IconGlyph.Star, (120, 120, 120), (60, 60, 60)),
        new(4, SystemDeviceInfo.DefaultStoreIdentifier, true, IconGlyph.Wheel, (200, 40, 40), (90, 10, 10)),
        new(5, "com.maker.checkered", true, IconGlyph.Flag, (90, 200, 100), (20, 110, 60)),
        new(6, "com.maker.starhauler", true, IconGlyph.Star, (190, 110, 240), (90, 40, 160)),
    ];

    public static string IconPath(SampleApp app) => $"/promo/icons/{app.Id}.png";

    /// <summary>
    /// The body, compact: one character before each object and no "}" inside a value, which is
    /// how the game splits it.
    /// </summary>
    public static string Body(string baseUrl)
    {
        var sb = new StringBuilder("[");
        for (int i = 0; i < Apps.Count; i++)
        {
            var app = Apps[i];
            if (i > 0) sb.Append(',');
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                string icon = baseUrl + IconPath(app);
                w.WriteStartObject();
                w.WriteNumber("id", app.Id);
                w.WriteString("bundle_id", app.BundleId);
                w.WriteString("image_url", icon);
                w.WriteBoolean("active", app.Active);
                w.WriteString("image_link", icon);
                w.WriteString("hit_link", baseUrl + "/promo/hit/" + app.Id);
                w.WriteEndObject();
            }
            sb.Append(Encoding.UTF8.GetString(buffer.ToArray()));
        }
        return sb.Append(']').ToString();
    }
}
