namespace Kestra.Services;

/// <summary>Opens a link with the system (the browser or the store).</summary>
public interface ILinkOpener
{
    void Open(Uri link);
}

/// <summary>The embedded opener: a headless device has no browser, so it records what it was asked to open.</summary>
public sealed class LocalLinkOpener : ILinkOpener
{
    readonly List<Uri> _opened = [];

    public IReadOnlyList<Uri> Opened => _opened;

    public void Open(Uri link)
    {
        _opened.Add(link);
        Kestra.Engine.Log.Info("Opening " + link);
    }
}
