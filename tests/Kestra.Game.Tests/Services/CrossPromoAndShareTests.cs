/*
 * Tests the cross-promotion panel, the share bonus and the win-screen share elements in simulated
 * worlds. The panel tests fill a table-backed web client with a JSON list and pictures, boot the
 * world, wait for the panel to finish and then look at what it shows, fetched and opened. The
 * share tests call the share action and compare the coin balance in memory and on disk. The win
 * tests set the language preference and read which elements became active. In all of them the
 * scene is built in the world's build callback, and settings read at start-up must be made before
 * Boot.
 */
using Kestra.Engine;
using Kestra.Services;
using Kestra.Game.CrossPromotion;
using Kestra.Game.Managers;
using Kestra.Game.Profile;
using Kestra.Game.SocialMedia;

namespace Kestra.Game.Tests.Services;

/// <summary>A web that answers from a table and fails everything else.</summary>
sealed class TableWeb : IWebClient
{
    /// <summary>
    /// Keys are absolute links exactly as Uri writes them; a link missing here fails like a web
    /// error.
    /// </summary>
    public readonly Dictionary<string, string> Texts = [];
    public readonly Dictionary<string, WebImage> Images = [];
    public readonly List<Uri> Asked = [];

    public Task<string> GetTextAsync(Uri link, CancellationToken cancel = default)
    {
        // The link is noted before the lookup, so a failed request counts as asked too. A miss
        // returns a failed task instead of throwing at the call, so the caller meets the error
        // when it awaits.
        Asked.Add(link);
        return Texts.TryGetValue(link.AbsoluteUri, out var t) ? Task.FromResult(t) : Task.FromException<string>(new HttpRequestException("404"));
    }

    public Task<WebImage> GetImageAsync(Uri link, CancellationToken cancel = default)
    {
        Asked.Add(link);
        return Images.TryGetValue(link.AbsoluteUri, out var i) ? Task.FromResult(i) : Task.FromException<WebImage>(new HttpRequestException("404"));
    }
}

public sealed class CrossPromoTests : IDisposable
{
    const string ListLink = "https://promo.example.org/list";
    readonly TableWeb _web = new();
    /// <summary>
    /// Stays null until Boot makes the world, hence the null check in Dispose.
    /// </summary>
    ServicesWorld? _w;

    public void Dispose() => _w?.Dispose();

    (ServicesWorld W, CrossPromoManager Panel) Boot(bool online = true, string link = ListLink)
    {
        _w = new ServicesWorld(build: w =>
        {
            var panel = w.CreateObject("CrossPromo");
            // The panel is switched off while it is put together, so the manager starts with its
            // image, video and links already set. Activating it first would start it half
            // configured.
            panel.SetActive(false);
            var image = w.CreateObject("PromoImage");
            image.Transform.SetParent(panel.Transform);
            var video = w.CreateObject("PromoVideo");
            video.Transform.SetParent(panel.Transform);
            var manager = panel.AddComponent<CrossPromoManager>();
            manager.promoImage = image.AddComponent<Image>();
            manager.promoVideo = video.AddComponent<VideoPlayer>();
            manager.firebaseLink = link;
            manager.offlinePage = "https://www.example.org/games";
            panel.SetActive(true);
        });
        // The web client, the network state and the link policy have to be in place before Boot,
        // because the panel decides what to fetch as it starts.
        _w.World.Services.Register<IWebClient>(_web);
        _w.Device.IsNetworkReachable = online;
        // The one listed host also covers its subdomains: the entries use play, cdn and promo
        // under example.org and are accepted.
        _w.In(() => CrossPromoLinks.Policy = new LinkPolicy(["example.org"]));
        _w.Boot();
        var manager = _w.In(() => _w.World.FindObjectOfType<CrossPromoManager>()!);
        // Loading spans several frames. The wait ends when the manager is no longer busy, within
        // 200 frames, and three more let the result reach the scene.
        _w.RunUntil(() => !manager.Busy, 200);
        _w.World.RunFrames(3);
        return (_w, manager);
    }

    /// <summary>
    /// Writes one list entry as JSON text. The values go in unescaped, so they must not contain
    /// quotes or backslashes. The added _meta_ object checks that the reader copes with nested data
    /// beside the fields it uses.
    /// </summary>
    static string Entry(string type, string store = "https://play.example.org/game1", string image = "https://cdn.example.org/p.png") =>
        $"{{\"gameName\":\"G\",\"gameUrlPlayStore\":\"{store}\",\"gameUrlAppStore\":\"\",\"imageUrl\":\"{image}\",\"promoType\":\"{type}\",\"_meta_\":{{\"createdBy\":\"x\",\"createdDate\":\"\",\"lastModifiedBy\":\"\",\"lastModifiedDate\":\"\"}},\"id\":1,\"order\":2,\"parentId\":0}}";

    [Fact]
    public void Offline_the_fixed_picture_shows_and_opens_the_configured_page()
    {
        var (w, panel) = Boot(online: false);
        Assert.Equal("CrossPromoOffline", panel.promoImage!.Sprite);
        Assert.False(panel.promoVideo!.SceneObject.ActiveSelf);
        // The button still works offline, but leads to the configured page, and the empty request
        // list shows that the network was not even tried.
        w.In(panel.OpenGameURL);
        Assert.Equal([new Uri("https://www.example.org/games")], w.Links.Opened);
        Assert.Empty(_web.Asked);
    }

    [Fact]
    public void An_image_entry_downloads_its_picture_and_the_button_opens_its_store_page()
    {
        // The panel adds ".json" to the configured link, so the table is keyed by the longer form.
        _web.Texts[ListLink + ".json"] = "[" + Entry("Image") + "]";
        _web.Images["https://cdn.example.org/p.png"] = new WebImage([1], 320, 200);
        var (w, panel) = Boot();
        // The size comes from the downloaded picture, and the sprite takes the picture's link as
        // its name.
        Assert.Equal((320, 200), (panel.ShownSprite!.Width, panel.ShownSprite.Height));
        Assert.Equal("https://cdn.example.org/p.png", panel.promoImage!.Sprite);
        w.In(panel.OpenGameURL);
        Assert.Equal([new Uri("https://play.example.org/game1")], w.Links.Opened);
    }

    [Fact]
    public void A_video_entry_loops_its_link_and_another_type_leaves_the_panel_but_links_the_store()
    {
        _web.Texts[ListLink + ".json"] = "[" + Entry("Video") + "]";
        var (_, panel) = Boot();
        var video = panel.promoVideo!;
        // For a video entry the imageUrl field holds the link of the video, so the same field
        // feeds either the picture or the player.
        Assert.Equal(("https://cdn.example.org/p.png", true, true, 100L, 0.5f), (video.Url, video.IsLooping, video.IsPlaying, video.Frame, video.TargetCameraAlpha));
        Assert.False(panel.promoImage!.SceneObject.ActiveSelf);

        // The first world is disposed here because the next Boot overwrites _w, and Dispose would
        // then reach the second world alone.
        _w!.Dispose();
        _web.Texts[ListLink + ".json"] = "[" + Entry("Banner") + "]";
        var (_, other) = Boot();
        // An unknown type neither hides the picture object nor fills it, but its store link is
        // taken over all the same.
        Assert.True(other.promoImage!.SceneObject.ActiveSelf);
        Assert.Null(other.promoImage.Sprite);
        Assert.Equal("https://play.example.org/game1", other.gameURL);
    }

    [Theory]
    [InlineData(null)]          // the request fails
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"not\":\"a list\"}")]
    [InlineData("[null]")]
    public void A_failed_or_empty_list_shows_nothing_and_breaks_nothing(string? list)
    {
        // A null case leaves the table without a row, so the request itself fails; the other cases
        // answer with text that yields no entry.
        if (list is not null) _web.Texts[ListLink + ".json"] = list;
        var (w, panel) = Boot();
        Assert.False(panel.promoImage!.SceneObject.ActiveSelf);
        Assert.False(panel.promoVideo!.SceneObject.ActiveSelf);
        w.In(panel.OpenGameURL);
        // With no entry there is no page to open, so pressing the button has no effect. The
        // failure must not be logged as an error either.
        Assert.Empty(w.Links.Opened);
        Assert.Equal(0, w.World.Log.ErrorCount);
    }

    /// <summary>
    /// Each row spoils one link: a plain http scheme, an allowed name used as the start of another
    /// host, a script scheme, a picture on a foreign host, and user information before the host.
    /// One bad link rejects the whole entry, including its other, valid link.
    /// </summary>
    [Theory]
    [InlineData("http://play.example.org/game1", "https://cdn.example.org/p.png")]
    [InlineData("https://play.example.org.evil.net/game1", "https://cdn.example.org/p.png")]
    [InlineData("javascript:alert(1)", "https://cdn.example.org/p.png")]
    [InlineData("https://play.example.org/game1", "https://cdn.elsewhere.net/p.png")]
    [InlineData("https://user@play.example.org/game1", "https://cdn.example.org/p.png")]
    public void An_entry_with_a_link_off_the_allowed_https_hosts_is_never_used(string store, string image)
    {
        _web.Texts[ListLink + ".json"] = "[" + Entry("Image", store, image) + "]";
        var (w, panel) = Boot();
        w.In(panel.OpenGameURL);
        Assert.Empty(w.Links.Opened);
        // In four of the rows the picture link is valid, yet it is not fetched, since the entry is
        // dropped first.
        Assert.DoesNotContain(_web.Asked, u => u.AbsoluteUri.Contains("p.png"));
    }

    /// <summary>
    /// The rows cover a missing and a null type, a number given as text, a null store link, and an
    /// array or a string where an object belongs.
    /// </summary>
    [Theory]
    [InlineData("{\"gameName\":\"G\",\"gameUrlPlayStore\":\"https://play.example.org/bad\",\"imageUrl\":\"https://cdn.example.org/p.png\"}")]
    [InlineData("{\"gameUrlPlayStore\":\"https://play.example.org/bad\",\"imageUrl\":\"https://cdn.example.org/p.png\",\"promoType\":null}")]
    [InlineData("{\"gameUrlPlayStore\":\"https://play.example.org/bad\",\"imageUrl\":\"https://cdn.example.org/p.png\",\"promoType\":\"Image\",\"id\":\"one\"}")]
    [InlineData("{\"gameUrlPlayStore\":null,\"imageUrl\":\"https://cdn.example.org/p.png\",\"promoType\":\"Image\"}")]
    [InlineData("[1,2]")]
    [InlineData("\"Image\"")]
    public void A_bad_entry_is_skipped_with_a_warning_and_the_good_ones_still_show(string bad)
    {
        // The good entry stands between two copies of the bad one, so reading must go on after a
        // failure and also survive one at the end. Both bad copies are counted in a single
        // warning.
        _web.Texts[ListLink + ".json"] = "[" + bad + "," + Entry("Video") + "," + bad + "]";
        var (w, panel) = Boot();
        Assert.Single(panel.crossPromos);
        Assert.Equal("https://play.example.org/game1", panel.gameURL);
        Assert.True(panel.promoVideo!.IsPlaying);
        Assert.Equal(0, w.World.Log.ErrorCount);
        Assert.Single(w.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("2 unusable entries"));
    }

    [Theory]
    [InlineData("http://promo.example.org/list")]
    [InlineData("https://promo.attacker.net/list")]
    public void A_list_link_off_the_allowed_https_hosts_is_never_fetched(string link)
    {
        var (_, panel) = Boot(link: link);
        // The link is checked before the request, so even the list is not asked for.
        Assert.Empty(_web.Asked);
        Assert.False(panel.promoImage!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void With_no_list_link_nothing_is_fetched_and_the_offline_picture_shows()
    {
        var (_, panel) = Boot(link: "");
        // The device is online here, so the offline picture appears because of the configuration
        // and not because of the network.
        Assert.Empty(_web.Asked);
        Assert.True(panel.promoImage!.SceneObject.ActiveSelf);
        Assert.Equal(panel.offlineSprite, panel.promoImage.Sprite);
    }
}

public sealed class ShareTests : IDisposable
{
    /// <summary>
    /// Both panels start hidden, so a panel found active later was opened by the share action.
    /// </summary>
    readonly ServicesWorld _w = new(build: w =>
    {
        var panel = w.CreateObject("ShareFacebook");
        var share = w.CreateObject("Share").AddComponent<FacebookSp>();
        share.panel_ShareFacebook = panel;
        share.NoConnection = w.CreateObject("NoConnection");
        share.txt_score_match = w.CreateObject("Coins").AddComponent<Text>();
        panel.SetActive(false);
        share.NoConnection.SetActive(false);
    });

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_share_bonus_is_paid_once_per_match_and_again_in_the_next()
    {
        _w.Boot();
        _w.World.Step();
        var share = _w.In(() => FacebookSp.ins!);
        double before = _w.In(() => Grid.SaveStateManager.CurrentSaveState.PlayerCoins);
        // Three shares in the same match pay 50 coins once, not 150.
        for (int i = 0; i < 3; i++) _w.In(share.ShareFacebook);
        Assert.True(share.panel_ShareFacebook!.ActiveSelf);
        Assert.Equal(before + 50, _w.In(() => Grid.SaveStateManager.CurrentSaveState.PlayerCoins));
        Assert.Equal((before + 50).ToString("0", System.Globalization.CultureInfo.InvariantCulture), share.txt_score_match!.Content);
        // The balance is read back from disk, so the bonus must have been saved by the time the
        // share call returns.
        Assert.Equal(before + 50, _w.In(() => SaveStateFile.Load(_w.DataPath)).State.PlayerCoins);

        // Replacing the current game instance is what makes it a new match. The next share pays
        // again, for 100 coins in total.
        _w.In(() => Grid.GameManager.CurrentInstance = new K_GameManager.GameInstance(-1));
        _w.In(share.ShareFacebook);
        Assert.Equal(before + 100, _w.In(() => Grid.SaveStateManager.CurrentSaveState.PlayerCoins));
        _w.In(share.close);
        Assert.False(share.panel_ShareFacebook.ActiveSelf);
    }

    [Fact]
    public void Offline_sharing_shows_the_no_connection_panel_and_pays_nothing()
    {
        _w.Device.IsNetworkReachable = false;
        _w.Boot();
        _w.World.Step();
        var share = _w.In(() => FacebookSp.ins!);
        double before = _w.In(() => Grid.SaveStateManager.CurrentSaveState.PlayerCoins);
        _w.In(share.ShareFacebook);
        // Offline the share ends at the warning panel, before the share panel opens and before the
        // coins are touched.
        Assert.True(share.NoConnection!.ActiveSelf);
        Assert.False(share.panel_ShareFacebook!.ActiveSelf);
        Assert.Equal(before, _w.In(() => Grid.SaveStateManager.CurrentSaveState.PlayerCoins));
    }
}

public sealed class WinShareTests : IDisposable
{
    /// <summary>
    /// The test owns the folder and hands it to the world. The world is disposed at the end of the
    /// test method, before Dispose deletes the folder it used.
    /// </summary>
    readonly Kestra.Game.Tests.Profile.TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_win_share_elements_show_in_the_players_language(int lang, bool english)
    {
        // Filled inside the build callback and read after boot, so the arrays must be declared out
        // here.
        SceneObject[] en = [], ar = [];
        using var w = new ServicesWorld(_folder, ww =>
        {
            SceneObject Hidden(string name) { var o = ww.CreateObject(name); o.SetActive(false); return o; }
            en = [Hidden("en0"), Hidden("en1"), Hidden("en2")];
            ar = [Hidden("ar0"), Hidden("ar1")];
            var share = ww.CreateObject("WinShare").AddComponent<FacebookWin_Game>();
            share.Win_English = en;
            share.Win_Arabic = ar;
        }, prefillManagers: false);
        // The language is stored before Boot because the share elements pick their set as they
        // start: 1 shows the English one, 0 the Arabic one.
        w.In(() => Prefs.SetInt("Lang", lang));
        w.Boot();
        w.World.Step();
        // The third English element stays hidden in both languages; the first two follow the
        // language.
        Assert.Equal(new[] { english, english, false }, en.Select(o => o.ActiveSelf));
        Assert.Equal(new[] { !english, !english }, ar.Select(o => o.ActiveSelf));
    }
}
