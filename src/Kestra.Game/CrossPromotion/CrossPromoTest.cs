/*
 * Shows a random or chosen entry from its own list as a picture or a video, reusing the manager's
 * static download and playback helpers. Each show method first hands the entry's store link to the
 * live manager, whose OpenGameURL checks it when it is opened, then switches the two widgets and
 * loads the media.
 */
namespace Kestra.Game.CrossPromotion;

/// <summary>A test panel for the cross-promotion: shows entries of a list set on it, through the manager's button.</summary>
public sealed class CrossPromoTest : Component
{
    public Image? promoImage;
    public VideoPlayer? promoVideo;
    public string gameURL = "";
    public List<CrossPromoTestEntry> crossPromo = [];

    Routine? _download;

    public void ShowRandom()
    {
        if (crossPromo.Count == 0) return;
        int i = GameRandom.Shared.Range(0, crossPromo.Count);
        var entry = crossPromo[i];
        SetManagerLink(entry.gameURLPlayStore);
        // The match is case-sensitive and "Image" wins if both words occur; with neither, the
        // manager's link has changed but the widgets stay as they were.
        if (entry.promoType.Contains("Image", StringComparison.Ordinal))
        {
            Show(video: false);
            Download(entry.imageURL);
        }
        else if (entry.promoType.Contains("Video", StringComparison.Ordinal))
        {
            Show(video: true);
            SetVideo(i);
        }
    }

    public void ShowImage()
    {
        // The last entry is never picked.
        if (crossPromo.Count < 2) return;
        int i = GameRandom.Shared.Range(0, crossPromo.Count - 1);
        var entry = crossPromo[i];
        SetManagerLink(entry.gameURLPlayStore);
        Show(video: false);
        Download(entry.imageURL);
    }

    public void ShowVideo(int index)
    {
        if (index < 0 || index >= crossPromo.Count) return;
        SetManagerLink(crossPromo[index].gameURLPlayStore);
        Show(video: true);
        SetVideo(index);
    }

    public void SetVideo(int i)
    {
        if (promoVideo is null || i < 0 || i >= crossPromo.Count) return;
        // PlayLooped takes its address unchecked, so the check must come before it;
        // DownloadPicture does its own for pictures.
        if (CrossPromoLinks.Check(crossPromo[i].imageURL) is null)
        {
            Log.Warning($"The test video \"{crossPromo[i].imageURL}\" is not an allowed https link.");
            return;
        }
        CrossPromoManager.PlayLooped(promoVideo, crossPromo[i].imageURL);
    }

    public void WaitToPlay() { }

    static void SetManagerLink(string link)
    {
        if (CrossPromoManager.instance is { } manager) manager.gameURL = link;
    }

    void Show(bool video)
    {
        promoVideo?.SceneObject.SetActive(video);
        promoImage?.SceneObject.SetActive(!video);
    }

    void Download(string link)
    {
        // Stops the previous download first, so a slow older picture cannot replace the newer one.
        StopRoutine(_download);
        _download = StartRoutine(CrossPromoManager.DownloadPicture(link, promoImage));
    }
}
