using System.Numerics;

namespace Ridgehaul.Platform;

/// <summary>A pressable box. Clicks reach the handlers wired to it, and only while it is interactable.</summary>
public sealed class Button : Component
{
    [Copied] private List<Action> _handlers = new();

    public bool Interactable = true;
    public Vector4 Color = new(0.95f, 0.62f, 0.13f, 1f);

    /// <summary>Takes the keyboard and pad focus; off for invisible hit areas and held pedals.</summary>
    public bool Focusable = true;

    /// <summary>Where the focus opens when this button's panel appears (the panel's primary action).</summary>
    public bool IsDefaultFocus;

    /// <summary>The back key presses this button while it can be reached (a dialog's close or cancel).</summary>
    public bool IsCancel;

    /// <summary>Held down by a pointer this frame (for pedals and the pressed look).</summary>
    public bool IsHeld { get; internal set; }

    public int HandlerCount => _handlers.Count;

    public void AddHandler(Action handler) => _handlers.Add(handler);

    public void RemoveHandlers() => _handlers.Clear();

    /// <summary>Runs the handlers if the button can be used now; returns whether it did.</summary>
    public bool Click()
    {
        if (!Interactable || !Owner.ActiveInHierarchy) return false;
        foreach (var h in _handlers.ToArray())
        {
            try { h(); }
            catch (Exception ex) { Runtime.Log.Error($"Button '{Owner.Name}' handler failed: {ex.GetType().Name}: {ex.Message}"); if (Runtime.RethrowBehaviourErrors) throw; }
        }
        return true;
    }
}
