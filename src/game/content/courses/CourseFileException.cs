namespace Ridgehaul.Content;

/// <summary>A course file that cannot be used; the message names the file and the field.</summary>
public sealed class CourseFileException : Exception
{
    public CourseFileException(string fileName, string field, string problem)
        : base($"{fileName}: field '{field}' {problem}")
    {
        FileName = fileName;
        Field = field;
    }

    public CourseFileException(string fileName, string problem) : base($"{fileName}: {problem}")
    {
        FileName = fileName;
        Field = "";
    }

    public string FileName { get; }
    public string Field { get; }
}
