namespace Ridgehaul.Content;

/// <summary>A piece of road: straight, or an arc turning right (positive) or left (negative) on a radius.</summary>
public readonly record struct CourseSegment(float Straight_m, float Turn_deg, float Radius_m)
{
    public bool IsArc => Turn_deg != 0f;
    public float Length_m => IsArc ? MathF.Abs(Turn_deg) * MathF.PI / 180f * Radius_m : Straight_m;
}
