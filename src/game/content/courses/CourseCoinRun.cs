namespace Ridgehaul.Content;

/// <summary>Coins on the road's centre line from one distance to another, one every so many metres.</summary>
public sealed record CourseCoinRun(float From_m, float To_m, float Every_m);
