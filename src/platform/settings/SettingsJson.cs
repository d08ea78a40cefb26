/*
 * Translates between the options tree and the live settings objects. SettingsFile calls Read once
 * its JSON has parsed, and Write on the same tree before each save. Reading goes section by
 * section through small typed helpers, which take a fallback and, for numbers, a range, and log
 * what they reject. Writing sets this build's keys in place and leaves the others alone. The two
 * halves share key names and spellings, so a key or enum name changed in one must still be
 * understood by the other.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Ridgehaul.Platform;

/// <summary>
/// Reads the settings file's sections into <see cref="UserSettings"/> and writes them back into the
/// same JSON tree, so keys this build does not know (a newer build's) are kept. A value of the
/// wrong type is ignored and a value out of range is clamped; either is logged once, when read.
/// </summary>
internal sealed class SettingsJson
{
    private readonly IDevLog _log;

    private SettingsJson(IDevLog log) => _log = log;

    /// <summary>
    /// The instance exists only to carry the log through the helpers; writing reports nothing and
    /// stays static.
    /// </summary>
    public static void Read(JsonObject root, UserSettings s, IDevLog log) => new SettingsJson(log).ReadAll(root, s);

    /// <summary>
    /// Most fallbacks are the values already in the settings, so the caller should pass in fresh
    /// ones holding the defaults, as SettingsFile.Open does.
    /// </summary>
    private void ReadAll(JsonObject root, UserSettings s)
    {
        // Null when the section is missing or not an object. The helpers accept that and return
        // their fallbacks, so one absent section does not stop the rest.
        var d = Section(root, "display");
        var display = s.Display;
        display.Mode = Choice(d, "display", "window_mode", display.Mode);
        display.Width = Int(d, "display", "width", display.Width, DisplaySettings.MinWidth, DisplaySettings.MaxSide);
        display.Height = Int(d, "display", "height", display.Height, DisplaySettings.MinHeight, DisplaySettings.MaxSide);
        // Negative positions are allowed, down to -16384. An absent value becomes null, which
        // leaves placement to the system.
        display.X = NullableInt(d, "display", "x", -DisplaySettings.MaxSide, DisplaySettings.MaxSide);
        display.Y = NullableInt(d, "display", "y", -DisplaySettings.MaxSide, DisplaySettings.MaxSide);
        display.VSync = Bool(d, "display", "vsync", display.VSync);
        int cap = Int(d, "display", "frame_cap", display.FrameCap, 0, 1000);
        if (!DisplaySettings.FrameCaps.Contains(cap))
        {
            // Snaps to the nearest real cap: 100 becomes 120, and 90, equally far from 60 and 120,
            // becomes 60 because the sort keeps list order. Zero is left out of the candidates, or
            // a cap of 10 would turn into no cap at all.
            int nearest = DisplaySettings.FrameCaps.Where(c => c > 0).OrderBy(c => Math.Abs(c - cap)).First();
            _log.Error($"settings: display.frame_cap {cap} is not one of 30, 60, 120, 144 or 0 (none); using {nearest}");
            cap = nearest;
        }
        display.FrameCap = cap;
        display.UiScalePercent = Int(d, "display", "ui_scale", display.UiScalePercent, DisplaySettings.MinUiScale, DisplaySettings.MaxUiScale);
        display.ShowFrameRate = Bool(d, "display", "show_frame_rate", display.ShowFrameRate);

        var g = Section(root, "graphics");
        var graphics = s.Graphics;
        // A missing key and a JSON null both read as null here and follow the preset. The fallback
        // passed to the helper counts only when a value is present but of the wrong type; the
        // other effects below work the same way.
        graphics.Shadows = g?["shadows"] is null ? null : Bool(g, "graphics", "shadows", true);
        if (g?["shadow_resolution"] is not null)
        {
            int size = Int(g, "graphics", "shadow_resolution", 1024, GraphicsSettings.ShadowSizes[0], GraphicsSettings.ShadowSizes[^1]);
            // Picks the nearest supported size without logging: 3000 is 952 from 2048 and 1096
            // from 4096, so it becomes 2048.
            graphics.ShadowMapSize = GraphicsSettings.ShadowSizes.OrderBy(v => Math.Abs(v - size)).First();
        }
        graphics.DrawDistance = g?["draw_distance"] is null ? null : Float(g, "graphics", "draw_distance", 600f, GraphicsSettings.MinDrawDistance, GraphicsSettings.MaxDrawDistance);
        graphics.Particles = g?["particles"] is null ? null : Int(g, "graphics", "particles", 24, GraphicsSettings.MinParticles, GraphicsSettings.MaxParticles);
        graphics.StandInScale = g?["stand_in_distance"] is null ? null : Float(g, "graphics", "stand_in_distance", 1f, GraphicsSettings.MinStandInScale, GraphicsSettings.MaxStandInScale);
        int scale = Int(g, "graphics", "render_scale", graphics.RenderScalePercent, GraphicsSettings.MinRenderScale, GraphicsSettings.MaxRenderScale);
        // Int has already forced 50..100, so only the step of 5 is left to check: 73 / 5 = 14.6
        // rounds to 15, giving 75.
        if (scale != GraphicsSettings.ValidRenderScale(scale))
        {
            _log.Error($"settings: graphics.render_scale {scale} is not a step of {GraphicsSettings.RenderScaleStep}; using {GraphicsSettings.ValidRenderScale(scale)}");
            scale = GraphicsSettings.ValidRenderScale(scale);
        }
        graphics.RenderScalePercent = scale;

        var a = Section(root, "audio");
        s.Audio.Master = Float(a, "audio", "master", s.Audio.Master, 0f, 1f);
        s.Audio.SoundOnFocusLoss = Bool(a, "audio", "sound_on_focus_loss", s.Audio.SoundOnFocusLoss);

        var p = Section(root, "gameplay");
        var play = s.Gameplay;
        play.SpeedUnit = Choice(p, "gameplay", "speed_unit", play.SpeedUnit);
        play.DefaultCamera = Choice(p, "gameplay", "default_camera", play.DefaultCamera);
        play.MinimapSize = Choice(p, "gameplay", "minimap_size", play.MinimapSize);
        var hud = p?["hud"] as JsonObject;
        // Sets every element, whatever was hidden before. One the file does not mention is shown.
        foreach (var e in Enum.GetValues<HudElement>())
            play.Show(e, Bool(hud, "gameplay.hud", Snake(e.ToString()), true));

        var c = Section(root, "controls");
        var controls = s.Controls;
        controls.SteeringSensitivity = Float(c, "controls", "steering_sensitivity", controls.SteeringSensitivity, ControlSettings.MinSensitivity, ControlSettings.MaxSensitivity);
        controls.StickDeadZone = Float(c, "controls", "stick_dead_zone", controls.StickDeadZone, ControlSettings.MinDeadZone, ControlSettings.MaxDeadZone);
        controls.TriggerRest = Choice(c, "controls", "trigger_rest", controls.TriggerRest);
        ReadBindings(c?["bindings"] as JsonObject, controls.Bindings);
    }

    private void ReadBindings(JsonObject? bindings, ActionBindings into)
    {
        // Without a bindings object the current bindings stay as they are.
        if (bindings == null) return;
        foreach (var action in ActionBindings.All)
        {
            if (bindings[ActionBindings.FileName(action)] is not JsonObject b) continue;
            string where = "controls.bindings." + ActionBindings.FileName(action);
            var def = ActionBindings.Default(action);
            // Once an action has an entry, a key missing from it takes the action's default, not
            // its current binding.
            var binding = new ActionBinding(
                Named(b, where, "primary", def.Primary),
                Named(b, where, "secondary", def.Secondary),
                Named(b, where, "pad", def.Pad));
            into.Set(action, binding);
        }
    }

    /// <summary>A key or pad control by name; an unknown name is dropped and the default kept.</summary>
    private T Named<T>(JsonObject b, string where, string key, T fallback) where T : struct, Enum
    {
        if (b[key] is not JsonNode node) return fallback;
        if (node is not JsonValue v || !v.TryGetValue(out string? name))
        {
            _log.Error($"settings: {where}.{key} is {node.ToJsonString()}, not the name of a key or control; keeping the default {Label(fallback)}");
            return fallback;
        }
        // An empty name or "none" is a deliberate unbinding, not an error. It gives the enum's
        // zero value, which Name writes back as "none".
        if (name.Length == 0 || name == "none") return default;
        // Enum.TryParse also accepts numbers and comma-separated lists. IsDefined drops values
        // without a name, and the int test refuses a number such as "65" even where it matches a
        // defined key.
        if (Enum.TryParse<T>(name, ignoreCase: false, out var parsed) && Enum.IsDefined(parsed) && !int.TryParse(name, out _)) return parsed;
        _log.Error($"settings: {where}.{key} names \"{name}\", which is not a key this game knows; keeping the default {Label(fallback)}");
        return fallback;
    }

    /// <summary>
    /// Shows the zero value as "(none)" in log lines, matching its meaning of unbound.
    /// </summary>
    private static string Label<T>(T value) where T : struct, Enum => Convert.ToInt32(value, CultureInfo.InvariantCulture) == 0 ? "(none)" : value.ToString();

    private static JsonObject? Section(JsonObject root, string name) => root[name] as JsonObject;

    private bool Bool(JsonObject? o, string section, string key, bool fallback)
    {
        // A null section, a missing key and a JSON null all end here silently; only a value that
        // is present but wrong is logged.
        if (o?[key] is not JsonNode node) return fallback;
        if (node is JsonValue v && v.TryGetValue(out bool b)) return b;
        WrongType(section, key, node, fallback ? "true" : "false");
        return fallback;
    }

    private int Int(JsonObject? o, string section, string key, int fallback, int min, int max)
    {
        if (o?[key] is not JsonNode node) return fallback;
        // Read as a double so that 1280.0 or 1e3 is accepted for a whole number. The finite test
        // turns away numbers too large for a double.
        if (node is JsonValue v && v.TryGetValue(out double d) && double.IsFinite(d))
        {
            // Clamped while still a double, so a value such as 1e12 cannot overflow the cast to
            // int below.
            double clamped = Math.Clamp(Math.Round(d), min, max);
            if (clamped != d) OutOfRange(section, key, d, clamped, min, max);
            return (int)clamped;
        }
        WrongType(section, key, node, fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    private int? NullableInt(JsonObject? o, string section, string key, int min, int max)
    {
        if (o?[key] is null) return null;
        // The fallback of 0 is used only for a value of the wrong type, since absence has already
        // returned null.
        return Int(o, section, key, 0, min, max);
    }

    private float Float(JsonObject? o, string section, string key, float fallback, float min, float max)
    {
        if (o?[key] is not JsonNode node) return fallback;
        if (node is JsonValue v && v.TryGetValue(out double d) && double.IsFinite(d))
        {
            float clamped = Math.Clamp((float)d, min, max);
            // Compared after narrowing to float. Against the double, 0.1 would differ through lost
            // precision alone and be reported as out of range.
            if (clamped != (float)d) OutOfRange(section, key, d, clamped, min, max);
            return clamped;
        }
        WrongType(section, key, node, fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    private T Choice<T>(JsonObject? o, string section, string key, T fallback) where T : struct, Enum
    {
        if (o?[key] is not JsonNode node) return fallback;
        // Matches the snake-case spelling exactly, so "far" gives CameraView.Far while "Far" or a
        // number is refused and logged with the allowed names.
        if (node is JsonValue v && v.TryGetValue(out string? text))
            foreach (var value in Enum.GetValues<T>())
                if (Snake(value.ToString()) == text) return value;
        string allowed = string.Join(", ", Enum.GetValues<T>().Select(x => "\"" + Snake(x.ToString()) + "\""));
        _log.Error($"settings: {section}.{key} is {node.ToJsonString()}, not one of {allowed}; using \"{Snake(fallback.ToString())}\"");
        return fallback;
    }

    private void OutOfRange(string section, string key, double value, double used, double min, double max) =>
        _log.Error($"settings: {section}.{key} {value.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}; using {used.ToString(CultureInfo.InvariantCulture)}");

    private void WrongType(string section, string key, JsonNode node, string used) =>
        _log.Error($"settings: {section}.{key} is {node.ToJsonString()}, which is not a value it can take; using {used}");

    /// <summary>"MinusOne" as "minus_one": the file's spelling of a choice.</summary>
    public static string Snake(string pascal)
    {
        // The extra four characters leave room for underscores without regrowing the buffer in
        // usual cases.
        var sb = new System.Text.StringBuilder(pascal.Length + 4);
        for (int i = 0; i < pascal.Length; i++)
        {
            // Every capital after the first character gets an underscore, so a run of capitals is
            // split letter by letter: "HUDSize" would be "h_u_d_size". Renaming an enum member
            // therefore changes what the file must say.
            if (char.IsUpper(pascal[i]) && i > 0) sb.Append('_');
            sb.Append(char.ToLowerInvariant(pascal[i]));
        }
        return sb.ToString();
    }

    // ---- Writing ----

    public static void Write(UserSettings s, JsonObject root)
    {
        // Values are written as they stand; ranges and steps are enforced only when the file is
        // read.
        var d = Into(root, "display");
        d["window_mode"] = Snake(s.Display.Mode.ToString());
        d["width"] = s.Display.Width;
        d["height"] = s.Display.Height;
        // An unset position is written as JSON null, which NullableInt turns back into null.
        d["x"] = s.Display.X;
        d["y"] = s.Display.Y;
        d["vsync"] = s.Display.VSync;
        d["frame_cap"] = s.Display.FrameCap;
        d["ui_scale"] = s.Display.UiScalePercent;
        d["show_frame_rate"] = s.Display.ShowFrameRate;

        var g = Into(root, "graphics");
        // An effect that follows the preset is left out, so a later preset change moves it too.
        Optional(g, "shadows", s.Graphics.Shadows is bool b ? JsonValue.Create(b) : null);
        Optional(g, "shadow_resolution", s.Graphics.ShadowMapSize is int sz ? JsonValue.Create(sz) : null);
        Optional(g, "draw_distance", s.Graphics.DrawDistance is float dd ? JsonValue.Create(dd) : null);
        Optional(g, "particles", s.Graphics.Particles is int pc ? JsonValue.Create(pc) : null);
        Optional(g, "stand_in_distance", s.Graphics.StandInScale is float si ? JsonValue.Create(si) : null);
        g["render_scale"] = s.Graphics.RenderScalePercent;

        var a = Into(root, "audio");
        a["master"] = s.Audio.Master;
        a["sound_on_focus_loss"] = s.Audio.SoundOnFocusLoss;

        var p = Into(root, "gameplay");
        p["speed_unit"] = Snake(s.Gameplay.SpeedUnit.ToString());
        p["default_camera"] = Snake(s.Gameplay.DefaultCamera.ToString());
        p["minimap_size"] = Snake(s.Gameplay.MinimapSize.ToString());
        var hud = Into(p, "hud");
        // Writes shown rather than hidden, the same sense in which ReadAll passes the flag to
        // Show.
        foreach (var e in Enum.GetValues<HudElement>()) hud[Snake(e.ToString())] = s.Gameplay.Shows(e);

        var c = Into(root, "controls");
        c["steering_sensitivity"] = s.Controls.SteeringSensitivity;
        c["stick_dead_zone"] = s.Controls.StickDeadZone;
        c["trigger_rest"] = Snake(s.Controls.TriggerRest.ToString());
        var bindings = Into(c, "bindings");
        // Every action is written, even one still at its default, so a saved file also fixes the
        // bindings the player never changed.
        foreach (var action in ActionBindings.All)
        {
            var b2 = Into(bindings, ActionBindings.FileName(action));
            var binding = s.Controls.Bindings[action];
            b2["primary"] = Name(binding.Primary);
            b2["secondary"] = Name(binding.Secondary);
            b2["pad"] = Name(binding.Pad);
        }
    }

    /// <summary>
    /// Uses the enum's own spelling, not snake case, because Named parses the name with its case
    /// intact.
    /// </summary>
    private static string Name<T>(T value) where T : struct, Enum => Convert.ToInt32(value, CultureInfo.InvariantCulture) == 0 ? "none" : value.ToString();

    private static void Optional(JsonObject o, string key, JsonNode? value)
    {
        // Removing the key also clears an override left in the tree by an earlier read or save.
        if (value == null) o.Remove(key);
        else o[key] = value;
    }

    /// <summary>The section, made when missing; a section that is not an object is replaced.</summary>
    private static JsonObject Into(JsonObject parent, string key)
    {
        // Returning the existing object, rather than a new one, is what lets unknown keys inside a
        // section survive a save.
        if (parent[key] is JsonObject o) return o;
        var made = new JsonObject();
        parent[key] = made;
        return made;
    }
}
