using System.Numerics;

namespace Ridgehaul.Platform;

/// <summary>One particle to draw: offset from the system in its own axes, size in metres, colour.</summary>
internal readonly record struct ParticleSprite(Vector3 Offset, float Size, Vector4 Color, ParticleLook Look);
