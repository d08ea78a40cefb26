/*
 * Checks that the harness presses a button only when a player could reach it. Build loads a scene
 * with two buttons and a hidden message panel, and hands back the Menu whose handlers log each
 * press. Tests switch the panel, a button or the canvas on and off, ask CanPress for the reason,
 * and compare the log at the end.
 */
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Platform.Tests.Ui;

public class HarnessPressTests
{
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "Handlers named as the game names its own.")]
    private sealed class Menu : Behaviour
    {
        public readonly List<string> Pressed = new();
        public void playbtn() => Pressed.Add("play");
        public void okbtn() => Pressed.Add("ok");
    }

    private static HeadlessHarness Build(out Menu menu)
    {
        // Filled in by the scene builder, so it can be read only after Load has run.
        Menu? m = null;
        var h = new HeadlessHarness(r => r.Register("Menu", 0, s =>
        {
            var canvasObj = s.CreateObject("canvas");
            canvasObj.AddComponent<Canvas>();
            m = canvasObj.AddComponent<Menu>();

            SceneObject Widget(string name, SceneObject parent, Vector2 offset, Vector2 size)
            {
                var o = s.CreateObject(name, parent);
                var r = o.AddComponent<UiRect>();
                r.Offset = offset;
                r.Size = size;
                return o;
            }

            var play = Widget("play", canvasObj, new Vector2(0, 0), new Vector2(200, 60));
            play.AddComponent<Button>().AddHandler(m.playbtn);
            var other = Widget("other", canvasObj, new Vector2(0, 200), new Vector2(200, 60));
            other.AddComponent<Button>();

            // A message panel drawn over the play button, with its own OK button.
            var panel = Widget("panel", canvasObj, Vector2.Zero, new Vector2(600, 300));
            // The panel spans 600 by 300 around the same centre as "play", so it hides that 200 by
            // 60 button completely. "other", 200 lower, stays clear of it.
            panel.AddComponent<Panel>();
            var ok = Widget("ok", panel, new Vector2(0, 80), new Vector2(120, 50));
            ok.AddComponent<Button>().AddHandler(m.okbtn);
            panel.SetActive(false);
        }));
        h.Load("Menu");
        menu = m!;
        return h;
    }

    [Fact]
    public void Press_reaches_exactly_the_wired_handler()
    {
        using var h = Build(out var menu);
        h.Press("play");
        // This button has no handler, so pressing it must succeed and leave the log unchanged.
        h.Press("other");
        Assert.Equal(new[] { "play" }, menu.Pressed);
    }

    [Fact]
    public void A_covered_a_hidden_or_a_switched_off_button_cannot_be_pressed()
    {
        using var h = Build(out var menu);
        h.FindAny("panel").SetActive(true);
        Assert.False(h.CanPress("play", out var reason));
        Assert.Equal("Button 'play' is covered by 'panel'.", reason);
        h.Press("ok");

        h.FindAny("panel").SetActive(false);
        // "ok" was never switched off itself. Being under an inactive parent is enough to refuse
        // it.
        Assert.False(h.CanPress("ok", out reason));
        Assert.Contains("not active", reason);

        h.Get<Button>("play").Interactable = false;
        // Press throws where CanPress returns false with a reason, so a test cannot miss a press
        // that did not happen.
        Assert.Throws<InvalidOperationException>(() => h.Press("play"));

        // Undone before the next check, so that the disabled canvas is the only thing left to
        // refuse the press.
        h.Get<Button>("play").Interactable = true;
        h.Get<Canvas>("canvas").Enabled = false;
        Assert.False(h.CanPress("play", out reason));
        Assert.Contains("canvas", reason);

        // Only the press on the open panel got through. The refused ones ran no handler.
        Assert.Equal(new[] { "ok" }, menu.Pressed);
    }
}
