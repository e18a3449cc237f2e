using System.Numerics;
using Ludo.Platform.Drawing;
using Ludo.Platform.Logging;

namespace Ludo.Platform.Services.Ads;

/// <summary>
/// The desktop's advertisement client: it shows the game's own "house" advertisements in the window,
/// drawn as an overlay above every scene, with nothing fetched from anywhere.
/// Things to know:
/// <list type="bullet">
/// <item>Loads complete after <see cref="LoadSeconds"/> of real time (advertisements do not stop with
/// the game's time scale).</item>
/// <item>The banner is a strip along the bottom of the window. A full-screen advertisement covers the
/// window and takes every tap until closed: an interstitial has its close button at once, a rewarded
/// one only after a countdown of <see cref="RewardedCountdownSeconds"/>.</item>
/// <item>A shown advertisement is used up: it reports itself not loaded until loaded again.</item>
/// <item>Close events are raised on the engine thread, inside the frame's overlay step.</item>
/// </list>
/// </summary>
public sealed class HouseAdsClient(Engine engine, HouseAdContent content) : IAdsClient, IOverlay
{
    private readonly Engine engine = engine;

    private readonly HouseAdContent content = content.Validated();

    /// <summary>Height of the banner strip in reference pixels (the screen is 1080 × 1920).</summary>
    public const float BannerHeight = 130;

    private readonly List<HouseBanner> banners = [];
    private readonly List<HouseFullScreenAd> fullScreen = [];
    private readonly List<HouseFullScreenAd> ticking = [];
    private Action? pendingInit;
    private double clock;

    // The earliest request among the loads under way (infinity: none). A load completes once
    // LoadSeconds have passed since its request, so until then no advertisement has anything to do
    // and a frame costs the overlay only the clock.
    private double earliestLoadRequest = double.PositiveInfinity;

    public double LoadSeconds { get; init; } = 1.0;

    public double RewardedCountdownSeconds { get; init; } = 5.0;

    public int Order => 1000;

    private Log Log => engine.Log;

    // At most one full-screen advertisement shows at a time (one asked to show over another does not).
    private HouseFullScreenAd? showing;

    /// <summary>The full-screen advertisement on show, if any.</summary>
    public IFullScreenAd? Showing => showing;

    /// <summary>Whether an advertisement of an engine's house client covers the screen now.</summary>
    public static bool AnyShowing(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var overlays = engine.Overlays;
        for (var i = 0; i < overlays.Count; i++)
        {
            if (overlays[i] is HouseAdsClient { Showing: not null })
            {
                return true;
            }
        }

        return false;
    }

    public void Initialize(Action onComplete)
    {
        engine.AddOverlay(this);
        pendingInit = onComplete;
    }

    public IBannerAd CreateBanner(string unitId, BannerSize size, BannerPosition position)
    {
        var banner = new HouseBanner(this, unitId, position);
        banners.Add(banner);
        return banner;
    }

    public IFullScreenAd CreateInterstitial(string unitId) => AddFullScreen(unitId, rewarded: false);

    public IFullScreenAd CreateRewarded(string unitId) => AddFullScreen(unitId, rewarded: true);

    private HouseFullScreenAd AddFullScreen(string unitId, bool rewarded)
    {
        var ad = new HouseFullScreenAd(this, unitId, rewarded, content.Cards[fullScreen.Count % content.Cards.Count]);
        fullScreen.Add(ad);
        return ad;
    }

    public void Update(double realDeltaSeconds)
    {
        clock += Math.Max(0, realDeltaSeconds);
        if (pendingInit is { } init)
        {
            pendingInit = null;
            init();
        }

        // The same test a load's own tick makes, for the earliest request: none is due before it.
        if (clock - earliestLoadRequest < LoadSeconds)
        {
            return;
        }

        earliestLoadRequest = double.PositiveInfinity;
        foreach (var b in banners)
        {
            b.Tick(clock);
        }

        // A tick may close an advertisement (and so change the list): walk a copy kept for the purpose.
        ticking.Clear();
        ticking.AddRange(fullScreen);
        foreach (var a in ticking)
        {
            a.Tick(clock);
        }

        ticking.Clear();
    }

    /// <summary>A load was asked for at <paramref name="requestedAt"/> (or is still under way after a tick): the overlay ticks again once it may be due.</summary>
    private void LoadUnderWay(double requestedAt) => earliestLoadRequest = Math.Min(earliestLoadRequest, requestedAt);

    public void Draw(DrawList list, Matrix3x2 referenceToWorld)
    {
        foreach (var b in banners)
        {
            b.Draw(list, referenceToWorld, clock);
        }

        showing?.Draw(list, referenceToWorld, clock);
    }

    public bool OnPointerDown(Vector2 referencePoint)
    {
        if (showing is { } ad)
        {
            ad.PointerDown(referencePoint, clock);
            return true;
        }

        // The banner takes taps on itself so that nothing under the strip is pressed by mistake.
        foreach (var banner in banners)
        {
            if (banner.IsShown && banner.Contains(referencePoint))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A full-screen advertisement takes every key; Escape or Enter closes it as its close button would.</summary>
    public bool OnKey(Input.KeyPress press)
    {
        if (showing is not { } ad)
        {
            return false;
        }

        if (press.Key is Input.Key.Escape or Input.Key.Enter)
        {
            ad.PointerDown(CloseButtonPosition, clock);
        }

        return true;
    }

    internal static Matrix3x2 Box(Vector2 centre, Vector2 size, Matrix3x2 referenceToWorld) =>
        Matrix3x2.CreateScale(size) * Matrix3x2.CreateTranslation(centre) * referenceToWorld;

    internal static Matrix3x2 At(Vector2 centre, Matrix3x2 referenceToWorld) => Matrix3x2.CreateTranslation(centre) * referenceToWorld;

    private sealed class HouseBanner(HouseAdsClient client, string unitId, BannerPosition position) : IBannerAd
    {
        private double? loadedAt;
        private double requestedAt = -1;

        public string UnitId { get; } = unitId;

        public bool IsShown { get; private set; }

        public void LoadAd(AdRequest request)
        {
            requestedAt = client.clock;
            client.LoadUnderWay(requestedAt);
            client.Log.Info($"house banner {UnitId} loading");
        }

        public void Destroy()
        {
            IsShown = false;
            client.banners.Remove(this);
        }

        public void Tick(double now)
        {
            if (!IsShown && requestedAt >= 0 && now - requestedAt >= client.LoadSeconds)
            {
                IsShown = true;
                loadedAt = now;
            }
            else if (!IsShown && requestedAt >= 0)
            {
                client.LoadUnderWay(requestedAt);
            }
        }

        private Vector2 Centre => new(0, position == BannerPosition.Bottom ? -960 + (BannerHeight / 2) : 960 - (BannerHeight / 2));

        public bool Contains(Vector2 p) => MathF.Abs(p.Y - Centre.Y) <= BannerHeight / 2 && MathF.Abs(p.X) <= 540;

        public void Draw(DrawList list, Matrix3x2 toWorld, double now)
        {
            if (!IsShown)
            {
                return;
            }

            list.AddRect(Box(Centre, new Vector2(1080, BannerHeight), toWorld), Color.FromBytes(20, 24, 34), 0, source: "ad.banner");
            list.AddRect(Box(Centre + new Vector2(-470, 0), new Vector2(86, 86), toWorld), Color.FromBytes(255, 196, 0), 0.4f, source: "ad.banner.icon");
            list.AddText(At(Centre + new Vector2(-470, 0), toWorld), "AD", 34, new Vector2(86, 86), Color.FromBytes(20, 24, 34), bold: true, source: "ad.banner.icon");
            var lines = client.content.BannerLines;
            var line = lines[(int)((now - (loadedAt ?? now)) / 8) % lines.Count];
            list.AddText(At(Centre + new Vector2(50, 0), toWorld), line, 40, new Vector2(900, BannerHeight), Color.White, TextAlign.Left, source: "ad.banner.text");
        }
    }

    private sealed class HouseFullScreenAd(HouseAdsClient client, string unitId, bool rewarded, HouseAdCard card) : IFullScreenAd
    {
        private static readonly Vector2 CloseCentre = CloseButtonPosition;
        private const float CloseRadius = 70;
        private double requestedAt = -1;
        private double shownAt;
        private bool loaded;
        private bool destroyed;

        public string UnitId { get; } = unitId;

        public bool IsShowing { get; private set; }

        public event EventHandler? OnAdClosed;

        public void LoadAd(AdRequest request)
        {
            if (destroyed)
            {
                return;
            }

            loaded = false;
            requestedAt = client.clock;
            client.LoadUnderWay(requestedAt);
        }

        public bool IsLoaded() => loaded && !destroyed;

        public void Show()
        {
            if (!IsLoaded() || client.Showing is not null)
            {
                client.Log.Info($"house advertisement {UnitId} is not ready to show");
                return;
            }

            loaded = false;
            requestedAt = -1;
            IsShowing = true;
            client.showing = this;
            shownAt = client.clock;
        }

        public void Destroy()
        {
            destroyed = true;
            Hide();
            loaded = false;
            client.fullScreen.Remove(this);
        }

        private void Hide()
        {
            IsShowing = false;
            if (ReferenceEquals(client.showing, this))
            {
                client.showing = null;
            }
        }

        public void Tick(double now)
        {
            if (!loaded && !IsShowing && requestedAt >= 0 && now - requestedAt >= client.LoadSeconds)
            {
                loaded = true;
                requestedAt = -1;
            }
            else if (!loaded && requestedAt >= 0)
            {
                client.LoadUnderWay(requestedAt);
            }
        }

        private double Remaining(double now) => rewarded ? Math.Max(0, client.RewardedCountdownSeconds - (now - shownAt)) : 0;

        public void PointerDown(Vector2 p, double now)
        {
            if (Remaining(now) > 0 || Vector2.Distance(p, CloseCentre) > CloseRadius)
            {
                return;
            }

            Hide();
            OnAdClosed?.Invoke(this, EventArgs.Empty);
        }

        public void Draw(DrawList list, Matrix3x2 toWorld, double now)
        {
            // The backdrop covers the whole view, however wide; the card stands in its middle.
            list.AddRect(Box(Vector2.Zero, new Vector2(client.engine.Display.ReferenceWidth, 1920), toWorld), new Color(0.04f, 0.05f, 0.08f, 0.92f), 0, source: "ad.fullscreen");
            list.AddRect(Box(new Vector2(0, 40), new Vector2(860, 1100), toWorld), Color.FromBytes(250, 247, 240), 0.08f, source: "ad.card");
            list.AddRect(Box(new Vector2(0, 330), new Vector2(860, 420), toWorld), rewarded ? Color.FromBytes(123, 97, 255) : Color.FromBytes(255, 150, 40), 0.1f, source: "ad.card.art");
            list.AddText(At(new Vector2(0, 330), toWorld), client.content.CardArtTitle, 150, new Vector2(800, 300), Color.White, bold: true, source: "ad.card.art");
            list.AddText(At(new Vector2(0, 40), toWorld), card.Title, 64, new Vector2(780, 100), Color.FromBytes(30, 34, 44), bold: true, source: "ad.card.title");
            list.AddText(At(new Vector2(0, -110), toWorld), card.Body, 42, new Vector2(760, 200), Color.FromBytes(70, 76, 90), source: "ad.card.body");
            list.AddText(At(new Vector2(0, -420), toWorld), rewarded ? "Rewarded advertisement" : "Advertisement", 34, new Vector2(700, 60), Color.FromBytes(140, 146, 160), source: "ad.card.kind");
            var remaining = Remaining(now);
            if (remaining > 0)
            {
                list.AddRect(Box(CloseCentre, new Vector2(2 * CloseRadius, 2 * CloseRadius), toWorld), new Color(1, 1, 1, 0.15f), 1, source: "ad.countdown");
                list.AddText(At(CloseCentre, toWorld), ((int)Math.Ceiling(remaining)).ToString(System.Globalization.CultureInfo.InvariantCulture), 56, new Vector2(140, 140), Color.White, bold: true, source: "ad.countdown");
            }
            else
            {
                list.AddRect(Box(CloseCentre, new Vector2(2 * CloseRadius, 2 * CloseRadius), toWorld), new Color(1, 1, 1, 0.9f), 1, source: "ad.close");
                list.AddText(At(CloseCentre, toWorld), "X", 60, new Vector2(140, 140), Color.FromBytes(30, 34, 44), bold: true, source: "ad.close");
            }
        }
    }

    /// <summary>Where the close button of a full-screen advertisement sits, in reference pixels.</summary>
    public static Vector2 CloseButtonPosition => new(440, 800);
}
