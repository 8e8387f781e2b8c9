using System.Collections;
using System.Text.Json;
using Kestra.Game.Generic;
using Kestra.Game.Settings;

namespace Kestra.Game.CrossPromotion;

/// <summary>
/// The cross-promotion panel: one of the maker's other games, as a picture or a looping video, with a button that
/// opens its store page. Online it reads the list of promoted games from the configured link and picks one at
/// random; offline it shows a fixed picture that opens the configured web page. Only https links on the allowed
/// hosts are fetched or opened; a list that fails, is empty or holds no usable entry shows nothing.
/// </summary>
public sealed class CrossPromoManager : Component
{
    public const int MaxEntries = 64;

    static readonly ManagerSlot<CrossPromoManager?> _instance = new();
    public static CrossPromoManager? instance { get => _instance.Value; private set => _instance.Value = value; }

    public Image? promoImage;
    public VideoPlayer? promoVideo;

    /// <summary>The list's link without its ".json" ending.</summary>
    public string firebaseLink = "";

    /// <summary>The web page the offline picture opens.</summary>
    public string offlinePage = "";

    public List<CrossPromo> crossPromos = [];
    public string offlineSprite = "CrossPromoOffline";
    public string? gameURL;

    /// <summary>The picture on show, once downloaded.</summary>
    public Sprite? ShownSprite { get; private set; }

    /// <summary>Still fetching the list or a picture.</summary>
    public bool Busy { get; private set; }

    protected override void OnCreate()
    {
        instance = this;
        if (PlatformServices.IsServerWorld) { Enabled = false; return; }
        // With no list configured there is nothing to fetch: the offline page is what the panel offers.
        if (CheckConnection() && firebaseLink.Length > 0) StartRoutine(FetchList());
        else SetupOfflineCrossPromo();
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public bool CheckConnection() => PlatformServices.Device.IsNetworkReachable;

    public void OpenGameURL()
    {
        if (CrossPromoLinks.Check(gameURL) is { } link) PlatformServices.Links.Open(link);
        else if (!string.IsNullOrEmpty(gameURL)) Log.Warning($"The promoted link \"{gameURL}\" is not an allowed https link; it is not opened.");
    }

    IEnumerator FetchList()
    {
        if (CrossPromoLinks.Check(firebaseLink + ".json") is not { } link)
        {
            Log.Warning($"The cross-promotion list link \"{firebaseLink}\" is not an allowed https link; nothing is promoted.");
            ShowNothing();
            yield break;
        }
        Busy = true;
        var task = PlatformServices.Web.GetTextAsync(link);
        while (!task.IsCompleted) yield return null;
        Busy = false;
        if (!task.IsCompletedSuccessfully)
        {
            Log.Warning($"The cross-promotion list could not be read: {task.Exception?.GetBaseException().Message}");
            ShowNothing();
            yield break;
        }
        crossPromos = Parse(task.Result);
        if (crossPromos.Count == 0)
        {
            Log.Info("The cross-promotion list holds no usable entry; nothing is promoted.");
            ShowNothing();
            yield break;
        }
        SetupOnlineCrossPromo();
    }

    /// <summary>
    /// The usable entries of the list text: whole promoted games whose store link and picture link are allowed.
    /// Entries that are not (a wrong member type, no "promoType", a link elsewhere) are skipped with one warning.
    /// </summary>
    public static List<CrossPromo> Parse(string? text)
    {
        var list = new List<CrossPromo>();
        if (string.IsNullOrWhiteSpace(text)) return list;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e)
        {
            Log.Warning("The cross-promotion list is not JSON: " + e.Message);
            return list;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                Log.Warning("The cross-promotion list is not a list of promoted games.");
                return list;
            }
            int skipped = 0;
            foreach (var element in doc.RootElement.EnumerateArray())
            {
                if (list.Count == MaxEntries) break;
                if (Usable(element) is { } entry) list.Add(entry);
                else skipped++;
            }
            if (skipped > 0)
                Log.Warning($"The cross-promotion list has {skipped} unusable {(skipped == 1 ? "entry" : "entries")} (not a whole promoted game, or a link that is not allowed); skipped.");
        }
        return list;
    }

    static CrossPromo? Usable(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty("promoType", out var type) || type.ValueKind != JsonValueKind.String) return null;
        CrossPromo? entry;
        try { entry = element.Deserialize(CrossPromoJson.Default.CrossPromo); }
        catch (JsonException) { return null; }
        if (entry is not { gameUrlPlayStore: not null, imageUrl: not null }) return null;
        return CrossPromoLinks.Check(entry.gameUrlPlayStore) is null || CrossPromoLinks.Check(entry.imageUrl) is null ? null : entry;
    }

    public void SetupOnlineCrossPromo()
    {
        if (crossPromos.Count == 0) { ShowNothing(); return; }
        int i = GameRandom.Shared.Range(0, crossPromos.Count);
        var entry = crossPromos[i];
        gameURL = entry.gameUrlPlayStore;
        string type = entry.promoType ?? "";
        if (type.Contains("Image", StringComparison.Ordinal))
        {
            ShowVideo(false);
            ShowImage(true);
            StartRoutine(SetImage(entry.imageUrl));
        }
        else if (type.Contains("Video", StringComparison.Ordinal))
        {
            ShowVideo(true);
            ShowImage(false);
            SetVideo(i);
        }
    }

    public IEnumerator SetImage(string imageURL)
    {
        Busy = true;
        yield return DownloadPicture(imageURL, promoImage, sprite => ShownSprite = sprite);
        Busy = false;
    }

    /// <summary>Downloads an allowed picture and puts it on <paramref name="target"/>; on any failure the image is hidden.</summary>
    public static IEnumerator DownloadPicture(string imageURL, Image? target, Action<Sprite>? shown = null)
    {
        if (CrossPromoLinks.Check(imageURL) is not { } link)
        {
            Log.Warning($"The promoted picture \"{imageURL}\" is not an allowed https link.");
            target?.SceneObject.SetActive(false);
            yield break;
        }
        var task = PlatformServices.Web.GetImageAsync(link);
        while (!task.IsCompleted) yield return null;
        if (!task.IsCompletedSuccessfully)
        {
            Log.Warning($"The promoted picture could not be downloaded: {task.Exception?.GetBaseException().Message}");
            target?.SceneObject.SetActive(false);
            yield break;
        }
        var picture = task.Result;
        var sprite = Sprite.FromTexture(new Texture(link.AbsoluteUri, picture.Width, picture.Height));
        if (target is not null) target.Sprite = sprite.Name;
        shown?.Invoke(sprite);
    }

    public void SetVideo(int i)
    {
        if (promoVideo is null || i < 0 || i >= crossPromos.Count) return;
        PlayLooped(promoVideo, crossPromos[i].imageUrl);
    }

    /// <summary>Plays a promoted video half-transparent and looping, the way the manager and its test panel show one.</summary>
    public static void PlayLooped(VideoPlayer player, string url)
    {
        player.PlayOnAwake = false;
        player.TargetCameraAlpha = 0.5f;
        player.Url = url;
        player.Frame = 100;
        player.IsLooping = true;
        player.Prepare();
        player.Play();
    }

    public void SetupOfflineCrossPromo()
    {
        ShowVideo(false);
        ShowImage(true);
        if (promoImage is not null) promoImage.Sprite = offlineSprite;
        gameURL = offlinePage;
    }

    public void WaitToPlay() { }

    void ShowNothing()
    {
        ShowImage(false);
        ShowVideo(false);
        gameURL = null;
    }

    void ShowImage(bool shown) => promoImage?.SceneObject.SetActive(shown);

    void ShowVideo(bool shown)
    {
        if (promoVideo is null) return;
        if (!shown) promoVideo.Stop();
        promoVideo.SceneObject.SetActive(shown);
    }
}
