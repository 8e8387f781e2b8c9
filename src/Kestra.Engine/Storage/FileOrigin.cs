namespace Kestra.Engine;

/// <summary>Where a file's content came from when it was loaded.</summary>
public enum FileOrigin
{
    /// <summary>No good copy: the caller starts fresh.</summary>
    None,

    /// <summary>The file itself.</summary>
    File,

    /// <summary>The previous good copy kept beside it, the file being missing or damaged.</summary>
    PreviousCopy,
}
