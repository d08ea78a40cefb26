namespace Ridgehaul.Content;

/// <summary>A two-pole filter giving low, band and high outputs; its cut-off can move every sample.</summary>
internal struct StateVariableFilter
{
    private float _low;
    private float _band;
    private double _lastHz;
    private float _f;

    public float Low => _low;
    public float Band => _band;
    public float High { get; private set; }

    /// <param name="hz">Cut-off; kept below a sixth of the rate, where this form stays stable.</param>
    /// <param name="q">Resonance: higher rings longer.</param>
    public float Process(float input, double hz, float q)
    {
        if (hz != _lastHz)
        {
            _lastHz = hz;
            _f = (float)(2 * Math.Sin(Math.PI * Math.Clamp(hz, 10, Synth.Rate / 6.0) / Synth.Rate));
        }
        float f = _f;
        float damp = 1f / Math.Max(0.5f, q);
        _low += f * _band;
        High = input - _low - damp * _band;
        _band += f * High;
        return _band;
    }
}
