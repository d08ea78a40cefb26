namespace Ridgehaul.Content;

/// <summary>A stretch of road with another surface than dirt: "mud", "rocks", "logs" or "bridge".</summary>
public sealed record CourseSurface(string Kind, float From_m, float To_m)
{
    public static readonly string[] Kinds = { "mud", "rocks", "logs", "bridge" };
}
