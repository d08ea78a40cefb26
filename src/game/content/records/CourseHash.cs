namespace Ridgehaul.Content;

/// <summary>A short fingerprint of a course file's bytes: a ghost is only played on the course it was driven on.</summary>
public static class CourseHash
{
    public static byte[] Of(ReadOnlySpan<byte> courseFile) => Sha256.HashData(courseFile)[..GhostFile.HashBytes];

    /// <summary>The fingerprint of built-in level N's file; all zeros when the file cannot be read.</summary>
    public static byte[] OfBuiltIn(int level)
    {
        try
        {
            return Of(File.ReadAllBytes(Path.Combine(CourseLibrary.Directory, CourseLibrary.FileName(level))));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new byte[GhostFile.HashBytes];
        }
    }
}
