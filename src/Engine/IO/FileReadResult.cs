namespace Strut.Engine;

/// <summary>The outcome of one bounded read: the bytes (or text), or why there are none, with the path.</summary>
public readonly struct FileReadResult
{
    public FileReadResult(FileReadStatus status, string path, byte[]? bytes = null, string? text = null, string? detail = null, long maxBytes = 0)
    {
        Status = status;
        Path = path;
        Bytes = bytes;
        Text = text;
        Detail = detail;
        MaxBytes = maxBytes;
    }

    public FileReadStatus Status { get; }
    public string Path { get; }
    /// <summary>The whole file (null unless <see cref="IsOk"/>).</summary>
    public byte[]? Bytes { get; }
    /// <summary>The decoded text of a text read (null otherwise).</summary>
    public string? Text { get; }
    /// <summary>The system's message for <see cref="FileReadStatus.IoError"/>.</summary>
    public string? Detail { get; }
    /// <summary>The cap the read was made with.</summary>
    public long MaxBytes { get; }
    public bool IsOk => Status == FileReadStatus.Ok;

    /// <summary>One phrase naming the path and what is wrong, e.g. "\"x.json\" is not a regular file".</summary>
    public string Describe() => Status switch
    {
        FileReadStatus.Ok => $"\"{Path}\" was read",
        FileReadStatus.Missing => $"\"{Path}\" was not found",
        FileReadStatus.Folder => $"\"{Path}\" is a folder, not a file",
        FileReadStatus.NotRegular => $"\"{Path}\" is not a regular file (a pipe, device or socket); it was not read",
        FileReadStatus.TooLarge => $"\"{Path}\" is larger than {BoundedRead.DescribeSize(MaxBytes)}; it was not read",
        FileReadStatus.NotText => $"\"{Path}\" is not text",
        _ => $"\"{Path}\" cannot be read: {Detail}",
    };
}
