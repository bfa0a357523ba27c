namespace Strut.Engine;

/// <summary>What a bounded read found at a path.</summary>
public enum FileReadStatus
{
    Ok,
    /// <summary>Nothing at the path.</summary>
    Missing,
    /// <summary>A folder stands at the path.</summary>
    Folder,
    /// <summary>A pipe, device or socket (also behind a link): never read, so it cannot hang or flood.</summary>
    NotRegular,
    /// <summary>A regular file larger than the cap given to the read.</summary>
    TooLarge,
    /// <summary>Read, but not UTF-8 text (or holds a NUL byte); text reads only.</summary>
    NotText,
    /// <summary>The system refused or failed the open or the read.</summary>
    IoError,
}
