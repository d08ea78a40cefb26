using System.Numerics;

namespace Ridgehaul.Platform;

/// <summary>The few widgets the sample ads are made of.</summary>
internal static class AdWidgets
{
    public static readonly Vector4 Backdrop = new(0.07f, 0.08f, 0.1f, 1f);
    public static readonly Vector4 Strip = new(0.95f, 0.94f, 0.88f, 1f);
    public static readonly Vector4 Ink = new(0.1f, 0.1f, 0.12f, 1f);
    public static readonly Vector4 Light = new(0.95f, 0.95f, 0.95f, 1f);
    public static readonly Vector4 Muted = new(0.7f, 0.72f, 0.76f, 1f);

    public static SceneObject Child(SceneObject parent, string name) => parent.Scene!.CreateObject(name, parent);

    /// <summary>A panel over the whole screen that takes every click meant for the game below.</summary>
    public static SceneObject Cover(SceneObject root, string name)
    {
        var cover = Child(root, name);
        cover.AddComponent<UiRect>().Stretch = true;
        var panel = cover.AddComponent<Panel>();
        panel.Color = Backdrop;
        panel.CornerRadius = 0f;
        return cover;
    }

    public static Text Label(SceneObject parent, string name, string value, Vector2 anchor, float fontSize, Vector4 color)
    {
        var o = Child(parent, name);
        var rect = o.AddComponent<UiRect>();
        rect.Anchor = anchor;
        rect.Size = new Vector2(1100f, fontSize * 1.6f);
        var text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        return text;
    }

    /// <summary>A close button near the top-right corner.</summary>
    public static SceneObject CloseButton(SceneObject parent, string name, Action onClick)
    {
        var o = Child(parent, name);
        var rect = o.AddComponent<UiRect>();
        rect.Anchor = new Vector2(1f, 0f);
        rect.Offset = new Vector2(-100f, 54f);
        rect.Size = new Vector2(150f, 56f);
        var button = o.AddComponent<Button>();
        button.AddHandler(onClick);
        // The back key and the focus go to the only way out of a full-screen ad.
        button.IsCancel = true;
        button.IsDefaultFocus = true;
        var text = o.AddComponent<Text>();
        text.Value = "Close";
        text.FontSize = 26f;
        text.Color = Ink;
        return o;
    }
}
