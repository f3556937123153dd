namespace SkywayStunts.Engine.Services;

/// <summary>What an ad unit shows.</summary>
public enum AdFormat { Interstitial, Video, RewardedVideo, Banner, Rectangle }

/// <summary>How a full-screen video ended, as the video network reports it.</summary>
public enum AdResult { Finished, Skipped, Failed }

/// <summary>Where an ad unit is in its life.</summary>
public enum AdUnitState { Idle, Loading, Loaded, Failed, Showing, Closed, Destroyed }

/// <summary>
/// How a stand-in network behaves: how long a load takes (real seconds), how often a load has an ad
/// to give (fill rate, 0–1), how often a load fails outright (failure rate, 0–1), how long its videos
/// run and after how many seconds a full-screen interstitial may be closed.
/// </summary>
public sealed record AdNetworkSettings
{
    public float LoadDelay { get; init; } = 1f;
    public float FillRate { get; init; } = 1f;
    public float FailureRate { get; init; }
    public float VideoLength { get; init; } = 8f;
    public float CloseDelay { get; init; } = 2f;
}

/// <summary>Shows what a stand-in network would have put on a phone's screen: the game draws its own house ads.</summary>
public interface IAdPresenter
{
    /// <summary>Puts a full-screen ad on screen; the presenter ends it through <see cref="StandInAdUnit.Complete"/> and <see cref="StandInAdUnit.Close"/>.</summary>
    void Present(StandInAdUnit unit);

    /// <summary>A banner unit was shown, hidden, loaded or destroyed: draw it when it is loaded and visible.</summary>
    void BannerChanged(StandInAdUnit unit);
}

/// <summary>
/// One advertising network as the game sees it: it can be initialised, makes ad units, and advances
/// their loads in real time. The desktop has no phone ad network, so the game's three networks are
/// <see cref="StandInAdNetwork"/>s; a test may put any other implementation behind the manager.
/// </summary>
public interface IAdNetwork
{
    string Name { get; }
    bool IsSupported { get; }
    bool IsInitialized { get; }
    void Initialize(string appId);

    /// <summary>A new unit of <paramref name="format"/> for the identifier <paramref name="unitId"/>; <paramref name="placement"/> says where a banner sits.</summary>
    StandInAdUnit CreateUnit(AdFormat format, string unitId, string placement = "");

    /// <summary>Advances loads by <paramref name="realSeconds"/>.</summary>
    void Tick(float realSeconds);
}

/// <summary>
/// A network that behaves, as the game sees it, like a phone ad SDK: loads take time, may come back
/// empty or fail, full-screen ads open, may pay a reward and close, banners show once loaded.
/// Everything it shows is drawn locally by its <see cref="Presenter"/>; nothing is downloaded.
/// </summary>
public sealed class StandInAdNetwork : IAdNetwork
{
    private readonly List<StandInAdUnit> _units = new();
    private readonly HashSet<AdFormat> _formats;

    public StandInAdNetwork(string name, AdNetworkSettings settings, params AdFormat[] formats)
    {
        Name = name;
        Settings = settings;
        _formats = [.. formats];
    }

    public string Name { get; }
    public AdNetworkSettings Settings { get; set; }
    public IAdPresenter? Presenter { get; set; }

    /// <summary>Draws a number in [0, 1) for the fill and failure rolls.</summary>
    public Func<double> Roll { get; set; } = static () => Random.Shared.NextDouble();

    public bool IsSupported { get; set; } = true;
    public bool IsInitialized { get; private set; }
    public string AppId { get; private set; } = "";

    /// <summary>Units made so far that are not destroyed.</summary>
    public IReadOnlyList<StandInAdUnit> Units => _units;

    private readonly int[] _loads = new int[Enum.GetValues<AdFormat>().Length];

    /// <summary>Loads of <paramref name="format"/> started so far (each retry counts).</summary>
    public int LoadsStarted(AdFormat format) => _loads[(int)format];

    internal void CountLoad(AdFormat format) => _loads[(int)format]++;

    public void Initialize(string appId)
    {
        AppId = appId;
        IsInitialized = true;
    }

    public StandInAdUnit CreateUnit(AdFormat format, string unitId, string placement = "")
    {
        if (!_formats.Contains(format)) throw new NotSupportedException($"{Name} has no {format} ads");
        var unit = new StandInAdUnit(this, format, unitId, placement);
        _units.Add(unit);
        return unit;
    }

    public void Tick(float realSeconds)
    {
        for (int i = 0; i < _units.Count; i++) _units[i].Tick(realSeconds);
        for (int i = _units.Count - 1; i >= 0; i--)
            if (_units[i].State == AdUnitState.Destroyed) _units.RemoveAt(i);
    }
}

/// <summary>One ad of a <see cref="StandInAdNetwork"/>: load, is-loaded, show, and the SDK's events.</summary>
public sealed class StandInAdUnit
{
    private float _loadLeft;
    private bool _visible;

    internal StandInAdUnit(StandInAdNetwork network, AdFormat format, string unitId, string placement)
    {
        Network = network;
        Format = format;
        UnitId = unitId;
        Placement = placement;
    }

    public StandInAdNetwork Network { get; }
    public AdFormat Format { get; }
    public string UnitId { get; }
    public string Placement { get; }
    public AdUnitState State { get; private set; }
    public bool IsLoaded => State == AdUnitState.Loaded;
    public bool IsBanner => Format is AdFormat.Banner or AdFormat.Rectangle;

    /// <summary>A banner asked to be on screen (it appears once loaded).</summary>
    public bool IsVisible => _visible && State == AdUnitState.Loaded;

    /// <summary>True once the video of this showing has played to its end (the reward was reported).</summary>
    public bool Completed { get; private set; }

    public event Action<StandInAdUnit>? Loaded;
    public event Action<StandInAdUnit, string>? FailedToLoad;
    public event Action<StandInAdUnit>? Opened;
    public event Action<StandInAdUnit>? Rewarded;
    public event Action<StandInAdUnit, AdResult>? Result;
    public event Action<StandInAdUnit>? Closed;

    /// <summary>Starts a load; it ends after the network's load delay, filled, empty or failed.</summary>
    public void Load()
    {
        if (State is AdUnitState.Destroyed or AdUnitState.Showing) return;
        State = AdUnitState.Loading;
        _loadLeft = Network.Settings.LoadDelay;
        Network.CountLoad(Format);
    }

    /// <summary>Shows a loaded full-screen ad, or marks a banner visible; false when there is nothing to show.</summary>
    public bool Show()
    {
        if (IsBanner)
        {
            if (State == AdUnitState.Destroyed) return false;
            _visible = true;
            Network.Presenter?.BannerChanged(this);
            return true;
        }
        if (State != AdUnitState.Loaded || Network.Presenter is not { } presenter) return false;
        State = AdUnitState.Showing;
        Completed = false;
        Opened?.Invoke(this);
        presenter.Present(this);
        return true;
    }

    /// <summary>Takes a banner off the screen.</summary>
    public void Hide()
    {
        if (!_visible) return;
        _visible = false;
        Network.Presenter?.BannerChanged(this);
    }

    public void Destroy()
    {
        if (State == AdUnitState.Destroyed) return;
        _visible = false;
        State = AdUnitState.Destroyed;
        Network.Presenter?.BannerChanged(this);
    }

    /// <summary>The presenter's report that the video played to its end: the reward event and the finished result, once per showing.</summary>
    public void Complete()
    {
        if (State != AdUnitState.Showing || Completed) return;
        Completed = true;
        if (Format == AdFormat.RewardedVideo) Rewarded?.Invoke(this);
        if (Format is AdFormat.Video or AdFormat.RewardedVideo) Result?.Invoke(this, AdResult.Finished);
    }

    /// <summary>The presenter's report that the player closed the ad (skipped when the video had not ended).</summary>
    public void Close()
    {
        if (State != AdUnitState.Showing) return;
        State = AdUnitState.Closed;
        if (Format is AdFormat.Video or AdFormat.RewardedVideo && !Completed) Result?.Invoke(this, AdResult.Skipped);
        Closed?.Invoke(this);
    }

    internal void Tick(float dt)
    {
        if (State != AdUnitState.Loading) return;
        _loadLeft -= dt;
        if (_loadLeft > 0) return;
        var s = Network.Settings;
        if (Network.Roll() < s.FailureRate)
        {
            State = AdUnitState.Failed;
            FailedToLoad?.Invoke(this, "network error");
        }
        else if (Network.Roll() < s.FillRate)
        {
            State = AdUnitState.Loaded;
            Loaded?.Invoke(this);
            if (IsBanner) Network.Presenter?.BannerChanged(this);
        }
        else
        {
            State = AdUnitState.Failed;
            FailedToLoad?.Invoke(this, "no fill");
        }
    }
}
