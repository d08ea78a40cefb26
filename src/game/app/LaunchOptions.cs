namespace Ridgehaul;

/// <summary>What a run is started with, handed to the scene builders that need it.</summary>
public sealed record LaunchOptions
{
    /// <summary>--autopilot: the player's vehicle drives itself to the finish.</summary>
    public bool Autopilot { get; init; }

    /// <summary>What builds each level's course. Tests hand in a quicker one.</summary>
    public GamePlayScene.CourseSource Courses { get; init; } = CourseBuilder.Build;

    /// <summary>
    /// What stands for the courses a run does not drive: by default each is built only if it is
    /// ever switched on, as a run drives one course of the fifteen.
    /// </summary>
    public GamePlayScene.CourseSource UndrivenCourses { get; init; } = CourseBuilder.BuildOnFirstUse;

    /// <summary>"truck" or "atv": what the proving ground puts down (--vehicle).</summary>
    public string ProvingGroundVehicle { get; init; } = "truck";

    /// <summary>The promotion list's address; none means no request is ever made.</summary>
    public string? PromoUrl { get; init; }

    /// <summary>Where the level screen looks for player-made courses; none: nowhere.</summary>
    public string? CustomCourseFolder { get; init; }
}
