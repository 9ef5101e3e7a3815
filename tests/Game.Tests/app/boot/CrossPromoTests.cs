/*
 * Runs the cross-promotion code against a local campaign service and checks what its presenters
 * show, store, retry and report. Fixture writes the service's settings and media first and boots a
 * host afterwards, because the fetch begins while the host is created. Tests then add presenters
 * to the scene and step frames until the static CrossAdv state or a presenter's ShowSuccess
 * changes. Presenters of one kind draw campaigns from a shared counter, so the order in which a
 * test creates them decides which campaign each one gets. Impressions are read back from the
 * service's call log.
 */
using Engine;
using Game.Tests.Platform;
using Game.Tests.Visuals;
using Platform;
using Platform.CrossPromo;
using TestSupport;
using VantlySDK.CrossAdv;

namespace Game.Tests.Boot;

/// <summary>Cross-promotion against the local campaign service: the fetch, the shared campaign order, retries, impressions and clicks, and stored file names.</summary>
public sealed class CrossPromoTests
{
    /// <summary>
    /// Owns the data folder and the host for one test. The constructor's order matters: the folder
    /// comes first, then prepare fills it, then the host boots and starts to fetch.
    /// </summary>
    sealed class Fixture : IDisposable
    {
        /// <summary>An empty scene, or with <paramref name="sample"/> the sample scene (in a real window with <paramref name="window"/>).</summary>
        public Fixture(Action? prepare = null, bool sample = false, bool window = false)
        {
            Folder = new TempDataFolder();
            prepare?.Invoke();
            SceneManager.RegisterScene("Cross Promo Scene", () => { });
            CrossAdvSampleScene.Register();
            // Lets through the load-time hooks of these two types alone, so the rest of the game's
            // start-up stays out of the test.
            var options = GameHost.Options with { HookFilter = m => m.DeclaringType == typeof(TavricRx) || m.DeclaringType == typeof(CrossAdvStartup) };
            Host = window ? EngineHost.CreateWindow(options) : EngineHost.CreateHeadless(options);
            Host.Boot(sample ? CrossAdvSampleScene.Name : "Cross Promo Scene");
        }

        public TempDataFolder Folder { get; }

        public EngineHost Host { get; }

        /// <summary>
        /// Checks the condition before stepping, so one that already holds costs no frame. The
        /// limit counts real seconds, not game time, and the short sleep gives the service's
        /// background work a chance to run between frames.
        /// </summary>
        public bool RunUntil(Func<bool> condition, double realSeconds = 20)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (!condition())
            {
                if (watch.Elapsed.TotalSeconds > realSeconds)
                    return false;
                Host.Step();
                Thread.Sleep(1);
            }

            return true;
        }

        public void Dispose()
        {
            // The host ends before the folder it works in is removed.
            Host.Dispose();
            Folder.Dispose();
        }
    }

    /// <summary>
    /// Builds a canvas badge with the presenter added last, so the CanvasGroup and Button are
    /// already beside it. The test assigns the picture and the texts; can_show and btn_AdClick are
    /// left for the presenter to find, and callers rely on them straight away.
    /// </summary>
    static CrossAdvImageUI ImagePresenter(string name)
    {
        var root = new GameObject(name + " Canvas");
        root.AddComponent<Canvas>();
        var badge = new GameObject(name);
        badge.transform.SetParent(root.transform, false);
        badge.AddComponent<RectTransform>();
        badge.AddComponent<CanvasGroup>();
        badge.AddComponent<Image>();
        badge.AddComponent<Button>();
        var presenter = badge.AddComponent<CrossAdvImageUI>();
        presenter.img_Target = badge.GetComponent<Image>();
        presenter.txt_Name = new GameObject("Name").AddComponent<Engine.Text>();
        presenter.txt_Button = new GameObject("Button Label").AddComponent<Engine.Text>();
        return presenter;
    }

    [Fact]
    public void The_host_starts_fetching_the_campaign_list_at_its_creation_before_any_frame()
    {
        // Opened before the fixture, since the message is logged during the host's creation and a
        // later capture would miss it.
        using var log = Debug.Capture();
        using var fixture = new Fixture(() => SampleCampaigns.Write());

        Assert.Equal(0, Time.frameCount);
        Assert.Contains(log.Entries, e => e.Message.StartsWith("[Vantly] Cross Ads Fetching url: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Presenters_share_the_campaign_order_become_visible_with_their_first_show_and_ping_its_impression()
    {
        using var fixture = new Fixture(() => SampleCampaigns.Write());
        var first = ImagePresenter("First");
        var second = ImagePresenter("Second");
        // The badge starts fully transparent, so nothing blank is visible while the campaigns are
        // still loading.
        Assert.Equal(0f, first.can_show!.alpha);

        Assert.True(fixture.RunUntil(() => first.ShowSuccess && second.ShowSuccess));

        Assert.Equal(3, CrossAdv.CrossAdvData!.Count);
        // The shared counter hands index 0 to the first presenter and index 1 to the second.
        Assert.Equal(["Tower Stack", "Merge Kingdom"], new[] { first.txt_Name!.text, second.txt_Name!.text });
        Assert.Equal((1f, true), (first.can_show.alpha, first.can_show.blocksRaycasts));
        Assert.Equal(2, CrossAdv.CrossAdvData[0].Sprites.Count);
        Assert.All(CrossAdv.CrossAdvData[0].PathImageLocal, path => Assert.True(File.Exists(path)));
        fixture.Host.AdvanceSeconds(CrossAdvImageUI.RotationSeconds);
        // With three campaigns the next turn gives index 2, Road Rush, to the first presenter, and
        // the second wraps round to index 0, Tower Stack.
        Assert.True(fixture.RunUntil(() => first.txt_Name.text == "Road Rush" && second.txt_Name.text == "Tower Stack"));
        // Two presenters with two shows each make four impressions; they may reach the log some
        // frames after the picture changes, hence the wait.
        Assert.True(fixture.RunUntil(() => PlatformCallLog.ReadAll(CrossPromoService.Sdk).Count(c => c.Arg("path")!.StartsWith("/imp/", StringComparison.Ordinal)) >= 4));
    }

    [Fact]
    public void A_click_opens_only_the_address_of_the_campaign_shown_last()
    {
        using var fixture = new Fixture(() => SampleCampaigns.Write());
        var presenter = ImagePresenter("Badge");
        Assert.True(fixture.RunUntil(() => presenter.ShowSuccess));
        // Moves on to a second campaign before the click, so a handler left over from Tower Stack
        // would open a further address and fail the test.
        fixture.Host.AdvanceSeconds(CrossAdvImageUI.RotationSeconds);
        Assert.True(fixture.RunUntil(() => presenter.txt_Name!.text == "Merge Kingdom"));
        // The list may already hold addresses, so only those added after this count are compared.
        var opened = Application.OpenedUrls.Count;

        presenter.btn_AdClick!.onClick.Invoke();

        Assert.Equal(["https://play.example.com/merge-kingdom"], Application.OpenedUrls.Skip(opened));
    }

    /// <summary>
    /// The first row makes the list request fail with status 500; the second lets it through with
    /// content that cannot be parsed. Both must end in the same empty state and the same retry
    /// rhythm.
    /// </summary>
    [Theory]
    [InlineData(500, false)]
    [InlineData(0, true)]
    public void A_failed_or_unreadable_list_ends_the_fetch_empty_and_shows_are_retried_after_3_3_6_and_9_s(int status, bool malformed)
    {
        using var fixture = new Fixture(() => PlatformSettings.Write(CrossPromoService.SettingsSection, new CrossPromoSettings { listStatus = status, malformedList = malformed }));
        var badge = new GameObject("Video Badge");
        badge.AddComponent<RectTransform>();
        badge.AddComponent<CanvasGroup>();
        badge.AddComponent<VideoPlayer>();
        var presenter = badge.AddComponent<CrossAdvVideoUI>();
        // Taken before the presenter's first frame, so the retry times below can be measured from
        // its start.
        var created = Time.time;
        var failures = new List<float>();
        // The event is shared by all presenters, so the listener keeps just the failures that name
        // this one.
        CrossAdv.OnShowAdsFailed.AddListener(p =>
        {
            if (p == presenter)
                failures.Add(Time.time);
        });

        Assert.True(fixture.RunUntil(() => CrossAdv.fetchDone && failures.Count == 1));
        // 24 * 60 = 1440 frames, or 24 s at 60 frames a second, which reaches past the fourth
        // retry at 21 s.
        for (var i = 0; i < 24 * 60; i++)
            fixture.Host.Step();

        // Accepts either a null list or an empty one: a list with entries is passed on and fails
        // the assertion.
        Assert.Null(CrossAdv.CrossAdvData is { Count: > 0 } ? CrossAdv.CrossAdvData : null);
        // The first show fails when the fetch ends; each retry is counted from the presenter's first frame.
        var retries = failures.Skip(1).Take(4).Select(t => t - created).ToArray();
        Assert.Equal(4, retries.Length);
        // The delays add up to the expected times: 3, 3 + 3 = 6, 6 + 6 = 12 and 12 + 9 = 21 s. The
        // tolerance of 0.05 s covers a few frames of rounding.
        Assert.All(retries.Zip(new[] { 3f, 6f, 12f, 21f }), pair => Assert.InRange(pair.First, pair.Second - 0.05f, pair.Second + 0.05f));
        Assert.False(presenter.ShowSuccess);
    }

    [Fact]
    public void A_file_over_the_size_cap_or_missing_is_skipped_and_the_other_media_still_arrive()
    {
        using var fixture = new Fixture(() =>
        {
            SampleCampaigns.Write();
            PlatformSettings.Write(CrossPromoService.SettingsSection, new CrossPromoSettings { failMedia = ["tower-stack.png"] });
        });
        // The instance exists once the host has booted, and no frame has been stepped yet, so the
        // cap is in place before the test lets the fetch go on.
        CrossAdv.Instance!.maxMediaBytes = 7000;

        Assert.True(fixture.RunUntil(() => CrossAdv.fetchDone));

        // Tower Stack normally has two pictures, so its 1 shows that a skipped file does not take
        // its neighbour with it. A campaign left with 0 pictures still keeps its place in the
        // list.
        Assert.Equal([1, 1, 0], CrossAdv.CrossAdvData!.Select(c => c.Sprites.Count));
    }

    /// <summary>Media an earlier run stored for a campaign the publisher has since dropped, beside this list's own.</summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(503, true)]
    public void Media_of_campaigns_no_longer_listed_are_removed_once_the_list_is_in_and_kept_when_it_is_not(int listStatus, bool kept)
    {
        // Filled inside prepare, because the paths depend on the data folder that the fixture
        // creates just before calling it.
        string[] stale = [];
        using var fixture = new Fixture(() =>
        {
            SampleCampaigns.Write();
            PlatformSettings.Write(CrossPromoService.SettingsSection, new CrossPromoSettings { listStatus = listStatus });
            // One stale picture and one stale video, so both media folders are covered. The 0-
            // prefix is also used for a listed campaign's files, so the prefix alone does not make
            // a file current.
            stale = [Path.Combine(Application.persistentDataPath + "/VantlyCrossAdv/Image/", "0-summer-sale.png"), Path.Combine(Application.persistentDataPath + "/VantlyCrossAdv/Video/", "4-old-trailer.mp4")];
            foreach (var file in stale)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllBytes(file, [1, 2, 3]);
            }
        });

        Assert.True(fixture.RunUntil(() => CrossAdv.fetchDone));

        Assert.All(stale, file => Assert.Equal(kept, File.Exists(file)));
        // After a failed list there are no campaigns whose files could be checked.
        if (kept)
            return;
        // The clean-up must spare the media of the current list, so each stored path has to exist
        // on disk.
        var stored = CrossAdv.CrossAdvData!.SelectMany(c => c.PathImageLocal.Concat(c.PathVideoLocal)).ToList();
        Assert.NotEmpty(stored);
        Assert.All(stored, file => Assert.True(File.Exists(file), file));
    }

    /// <summary>
    /// Rows hold the address, a name already in use and the expected file name. The query is
    /// dropped and a taken name gets -2 before its extension. In ..%2F..%2Fetc%2Fpasswd the escapes
    /// stand for slashes; they become underscores and the leading dots go, which leaves
    /// _.._etc_passwd behind the campaign's 0- prefix. An empty last segment, or one of dots alone,
    /// falls back to media.
    /// </summary>
    public static TheoryData<string, string?, string> HostileNames => new()
    {
        { "https://cdn.example.com/a/banner.png", null, "0-banner.png" },
        { "https://cdn.example.com/b/banner.png?size=2", "0-banner.png", "0-banner-2.png" },
        { "https://cdn.example.com/a/..%2F..%2Fetc%2Fpasswd", null, "0-_.._etc_passwd" },
        { "https://cdn.example.com/a/", null, "0-media" },
        { "https://cdn.example.com/a/..", null, "0-media" },
        { "https://cdn.example.com/a/.", null, "0-media" },
        { "https://cdn.example.com/a/%00evil%5C..%5Cx.png", null, "0-_evil_.._x.png" },
    };

    [Theory]
    [MemberData(nameof(HostileNames))]
    public void Stored_file_names_stay_in_their_folder_and_are_unique_per_campaign(string url, string? alreadyTaken, string expected)
    {
        var folder = Path.Combine(Path.GetTempPath(), "crosspromo-names");
        var taken = new HashSet<string>(StringComparer.Ordinal);
        if (alreadyTaken != null)
            taken.Add(alreadyTaken);

        var path = CrossAdvFileNames.PathFor(folder, url, 0, taken);

        Assert.NotNull(path);
        // Comparing the parent with the full folder path fails both a name that climbs out and one
        // that lands in a subfolder.
        Assert.Equal(Path.GetFullPath(folder), Path.GetDirectoryName(path));
        Assert.Equal(expected, Path.GetFileName(path));
    }

    [Fact]
    public void A_messaging_or_store_link_is_refused_on_the_desktop_by_its_scheme_and_the_message_stays_out_of_the_log()
    {
        using var host = GameTestHost.Start("Open App Scene", hooks: []);
        using var log = Debug.Capture();

        OpenAppCrossPlatform.OpenSMS("+15550100", "Meet me at level 12 & win");
        OpenAppCrossPlatform.OpenAppMarket("com.example.towerstack");

        Assert.Empty(Application.OpenedUrls);
        // The whole log is compared in order, so an extra line with the number or the text of the
        // message would fail. The store link is logged in full first and then refused by its
        // scheme.
        Assert.Equal(
            ["OpenURL refused a non-web address: sms:", "Url: market://details?id=com.example.towerstack", "OpenURL refused a non-web address: market:"],
            log.Entries.Select(e => e.Message));
    }

    /// <summary>
    /// Reads the main texture of the mesh's material, which is null until the presenter has shown
    /// something.
    /// </summary>
    static Texture2D? Picture(CrossAdvPresenter presenter) => presenter.GetComponent<MeshRenderer>()!.material.GetTexture(Material.MainTexProperty);

    [Fact]
    public void A_mesh_picture_continues_the_canvas_pictures_campaign_order_and_pings_no_impression()
    {
        using var fixture = new Fixture(() => SampleCampaigns.Write());
        // Created before the mesh so that it takes index 0, Tower Stack; the mesh then takes index
        // 1, and the shared picture counter stands at 2.
        var badge = ImagePresenter("Badge");
        var billboard = new GameObject("Billboard");
        billboard.AddComponent<MeshRenderer>().mesh = Primitives.Get(PrimitiveType.Quad);
        var mesh = billboard.AddComponent<CrossAdvImageMesh>();
        Assert.Null(Picture(mesh));

        Assert.True(fixture.RunUntil(() => badge.ShowSuccess && mesh.ShowSuccess));

        Assert.Equal("Tower Stack", badge.txt_Name!.text);
        Assert.Same(billboard.GetComponent<MeshRenderer>()!.material, mesh.mat);
        Assert.Contains(Picture(mesh), CrossAdv.CrossAdvData![1].Textures);
        Assert.Equal(2, CrossAdv.Instance!.showImageCount);
        fixture.Host.AdvanceSeconds(CrossAdvImageUI.RotationSeconds);
        Assert.True(fixture.RunUntil(() => badge.txt_Name.text == "Road Rush"));
        // Waiting for the badge's later impression first gives the absence of /imp/2 its meaning:
        // the mesh showed that campaign earlier, so its ping would have had time to arrive.
        Assert.True(fixture.RunUntil(() => Impressions().Contains("/imp/3")));
        Assert.DoesNotContain("/imp/2", Impressions());
    }

    [Fact]
    public void A_mesh_video_skips_a_campaign_without_video_plays_the_next_on_its_material_and_moves_on_when_it_ends()
    {
        using var fixture = new Fixture(() => SampleCampaigns.Write());
        var screen = new GameObject("Video Screen");
        screen.AddComponent<MeshRenderer>().mesh = Primitives.Get(PrimitiveType.Quad);
        screen.AddComponent<VideoPlayer>();
        var mesh = screen.AddComponent<CrossAdvVideoMesh>();

        // The first attempt draws campaign 0, which has no video: the counter moves to 1 but the
        // show fails, and the retry after the first delay draws campaign 1.
        Assert.True(fixture.RunUntil(() => CrossAdv.fetchDone && CrossAdv.Instance!.showVideoCount == 1));
        Assert.False(mesh.ShowSuccess);
        fixture.Host.AdvanceSeconds(CrossAdvPresenter.FirstRetrySeconds);
        Assert.True(fixture.RunUntil(() => mesh.ShowSuccess && Picture(mesh) != null));

        Assert.Equal(CrossAdv.CrossAdvData![1].PathVideoLocal[0], mesh.player!.url);
        // Either the player's own texture or the campaign's first picture counts, so the check
        // also holds while no video frame is available.
        Assert.True(Picture(mesh) == mesh.player.texture || Picture(mesh) == CrossAdv.CrossAdvData[1].Textures[0]);
        Assert.True(fixture.RunUntil(() => Impressions().Contains("/imp/2")));
        // Without a decoder the video cannot play to its end, so the move to the next campaign is
        // not checked.
        if (!VideoPlayer.IsDecoderAvailable)
            return;
        // Allows 60 real seconds instead of 20, because the video has to finish before the next
        // one starts.
        Assert.True(fixture.RunUntil(() => mesh.player.url == CrossAdv.CrossAdvData[2].PathVideoLocal[0], 60));
        Assert.True(fixture.RunUntil(() => Impressions().Contains("/imp/3")));
    }

    [WindowFact]
    public void The_sample_scene_shows_a_campaign_picture_on_its_billboard_and_a_campaign_video_on_its_screen()
    {
        VirtualDisplay.Ensure();
        var file = Shots.PathFor("cross-promo-sample");
        using (var fixture = new Fixture(() => SampleCampaigns.Write(), sample: true, window: true))
        {
            var billboard = GameObject.Find("Billboard")!.GetComponentInChildren<CrossAdvImageMesh>()!;
            var screen = GameObject.Find("Video Screen")!.GetComponentInChildren<CrossAdvVideoMesh>()!;
            Assert.True(fixture.RunUntil(() => billboard.ShowSuccess));
            // The video screen's first attempt meets the campaign without a video, so it needs one
            // retry before it can show anything.
            fixture.Host.AdvanceSeconds(CrossAdvPresenter.FirstRetrySeconds);
            Assert.True(fixture.RunUntil(() => screen.ShowSuccess && Picture(screen) != null));
            fixture.Host.AdvanceSeconds(0.5f);
            Assert.True(fixture.Host.CaptureScreenshot(file));
        }

        // The billboard shows one of Tower Stack's pictures (a blue or a night sky with gold blocks), not the white of a blank board.
        var shot = Png.Read(file);
        var (r, g, b) = shot.At(shot.Width / 5, shot.Height * 3 / 10);
        // White has equal red and blue and fails both conditions; a blue or night sky has little
        // red and clearly more blue.
        Assert.True(b > r + 40 && r < 120, $"the billboard does not show the campaign picture: {r},{g},{b}");
        Assert.True(Shots.Share(shot, (pr, pg, pb) => pr > 200 && pg > 160 && pb < 100) > 0.01f, "no gold blocks on the billboard");
    }

    /// <summary>
    /// Lists the impression paths in the order they were logged, such as /imp/3, and leaves out the
    /// service's other requests.
    /// </summary>
    static List<string> Impressions() =>
        PlatformCallLog.ReadAll(CrossPromoService.Sdk).Select(c => c.Arg("path")!).Where(p => p.StartsWith("/imp/", StringComparison.Ordinal)).ToList();
}
