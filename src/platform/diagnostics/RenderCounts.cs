namespace Ridgehaul.Platform;

/// <summary>What the renderer submitted in one frame; noise on the machine does not move these.</summary>
public struct RenderCounts
{
    public int Draws;
    public long Triangles;
    public int ShadowDraws;
}
