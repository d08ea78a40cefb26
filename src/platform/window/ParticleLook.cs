namespace Ridgehaul.Platform;

/// <summary>How one particle is blended: a glow that adds light, a soft puff, or a solid chip.</summary>
internal enum ParticleLook { Glow, Puff, Chip }
