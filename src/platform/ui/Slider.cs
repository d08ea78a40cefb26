namespace Ridgehaul.Platform;

/// <summary>A value between <see cref="Min"/> and <see cref="Max"/>; a change runs its handlers.</summary>
public sealed class Slider : Component
{
    [Copied] private List<Action<float>> _handlers = new();
    private float _value;

    public float Min;
    public float Max = 1f;
    public bool Interactable = true;

    /// <summary>Takes the keyboard and pad focus; left and right then move it by <see cref="Step"/>.</summary>
    public bool Focusable = true;

    /// <summary>One left or right press; 0 means a tenth of the range.</summary>
    public float Step;

    public float KeyStep => Step > 0f ? Step : (Max - Min) / 10f;

    public float Value
    {
        get => _value;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, Min, Max) : _value;
            if (v == _value) return;
            _value = v;
            foreach (var h in _handlers.ToArray()) h(v);
        }
    }

    public void SetValueWithoutNotify(float value) => _value = float.IsFinite(value) ? Math.Clamp(value, Min, Max) : _value;

    public void AddHandler(Action<float> handler) => _handlers.Add(handler);

    protected internal override void CopyFrom(Component template, Func<object?, object?> remap)
    {
        base.CopyFrom(template, remap);
        _value = ((Slider)template)._value;
    }
}
