namespace Ridgehaul.Content;

/// <summary>One file of the custom courses folder: the course, or why it cannot be played.</summary>
public sealed record CustomCourseEntry(string FileName, CustomCourse? Course, string? Error)
{
    public bool Playable => Course != null;
}
