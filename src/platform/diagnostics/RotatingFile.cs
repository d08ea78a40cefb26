using System.Text;

namespace Ridgehaul.Platform;

/// <summary>
/// An append-only text file kept under a size bound by moving it to "name.1" (one old file
/// kept) before a write would cross the bound. Failures surface as exceptions; callers decide
/// what a broken file means for them.
/// </summary>
internal sealed class RotatingFile : IDisposable
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly long _maxBytes;
    private FileStream? _stream;
    private long _length;

    public RotatingFile(string path, long maxBytes)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("empty file path", nameof(path));
        Path = System.IO.Path.GetFullPath(path);
        _maxBytes = Math.Max(1, maxBytes);
    }

    public string Path { get; }
    public string OldPath => Path + ".1";
    public long MaxBytes => _maxBytes;

    public void Append(string text)
    {
        byte[] bytes = Utf8NoBom.GetBytes(text);
        FileStream stream = Open();
        if (_length > 0 && _length + bytes.Length > _maxBytes)
        {
            Rotate();
            stream = Open();
        }
        stream.Write(bytes);
        stream.Flush();
        _length += bytes.Length;
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }

    private FileStream Open()
    {
        if (_stream is not null) return _stream;
        string? dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _length = _stream.Length;
        return _stream;
    }

    private void Rotate()
    {
        Dispose();
        File.Move(Path, OldPath, overwrite: true);
    }
}
