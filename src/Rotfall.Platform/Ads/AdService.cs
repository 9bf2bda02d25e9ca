using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.UI;

namespace Rotfall.Platform.Ads;

/// <summary>
/// The advertising stand-in of one runtime. There is no ad network: an interstitial is a house ad for the game
/// itself, "loaded" <see cref="LoadDelaySeconds"/> after initialisation and again that long after each show.
/// Windowed, a show puts a full-screen overlay on top of everything (drawn at render order 300) whose close
/// button works after <see cref="CloseDelaySeconds"/>; headless, a show is only counted. Times are real seconds
/// (on the runtime clock, so tests use virtual time). Nothing here throws.
/// </summary>
public sealed class AdService
{
    private readonly Runtime _runtime;
    private double _loadedAt = double.PositiveInfinity;
    private HouseAdOverlay? _overlay;
    private bool _hooked;

    private AdService(Runtime runtime) => _runtime = runtime;

    public static AdService Of(Runtime runtime) =>
        runtime.Services.Find<AdService>() ?? runtime.Services.GetOrAdd(() => new AdService(runtime));

    public float LoadDelaySeconds { get; set; } = 3f;
    public float CloseDelaySeconds { get; set; } = 2f;

    /// <summary>What the house ad says: the game fills these in (mark-up allowed in the title).</summary>
    public string HouseAdTitle { get; set; } = "";
    public string HouseAdBody { get; set; } = "";

    public bool IsInitialized { get; private set; }
    public string AppKey { get; private set; } = "";
    public AdType InitializedTypes { get; private set; }
    public bool Consent { get; private set; }

    /// <summary>Interstitials shown so far.</summary>
    public int ShowCount { get; private set; }

    /// <summary>Types asked to be destroyed so far.</summary>
    public AdType DestroyedTypes { get; private set; }

    /// <summary>Whether a show draws the overlay: null decides by the display (windowed only).</summary>
    public bool? UseOverlay { get; set; }

    public bool IsShowing => _overlay is { IsDestroyed: false };

    /// <summary>The overlay on screen, if any (tests press its close button).</summary>
    public HouseAdOverlay? Overlay => IsShowing ? _overlay : null;

    public event Action? Shown;
    public event Action? Closed;

    public void Initialize(string? appKey, AdType types, bool consent)
    {
        try
        {
            AppKey = appKey ?? "";
            Consent = consent;
            var first = !IsInitialized;
            InitializedTypes |= types;
            IsInitialized = true;
            if ((types & AdType.Interstitial) != 0 && double.IsPositiveInfinity(_loadedAt)) ScheduleLoad();
            _runtime.Log.Info(first
                ? $"Ads: house ads ready (types {types}, consent {(consent ? "yes" : "no")})."
                : $"Ads: initialised again (types {InitializedTypes}).");
        }
        catch (Exception e)
        {
            _runtime.Log.Warning($"Ads: initialisation failed: {e.Message}");
        }
    }

    public bool IsLoaded(AdType type)
    {
        if (type != AdType.Interstitial || !IsInitialized || (InitializedTypes & AdType.Interstitial) == 0) return false;
        return !IsShowing && _runtime.Clock.RealTime >= _loadedAt;
    }

    public bool Show(AdType type)
    {
        try
        {
            if (!IsLoaded(type))
            {
                _runtime.Log.Debug($"Ads: no {type} ready.");
                return false;
            }
            ShowCount++;
            _loadedAt = double.PositiveInfinity;
            ScheduleLoad();
            if (UseOverlay ?? Display.Of(_runtime).IsWindowed) OpenOverlay();
            _runtime.Log.Info($"Ads: house ad shown ({ShowCount}).");
            Shown?.Invoke();
            return true;
        }
        catch (Exception e)
        {
            _runtime.Log.Warning($"Ads: show failed: {e.Message}");
            return false;
        }
    }

    public void Destroy(AdType types)
    {
        try
        {
            DestroyedTypes |= types;
            if ((types & AdType.Interstitial) != 0)
            {
                CloseOverlay();
                if (IsInitialized && (InitializedTypes & AdType.Interstitial) != 0) ScheduleLoad();
            }
        }
        catch (Exception e)
        {
            _runtime.Log.Warning($"Ads: destroy failed: {e.Message}");
        }
    }

    private void ScheduleLoad() => _loadedAt = _runtime.Clock.RealTime + Math.Max(0, LoadDelaySeconds);

    private void OpenOverlay()
    {
        CloseOverlay();
        if (!_hooked)
        {
            _hooked = true;
            _runtime.Hooks.Render.Add(DrawOverlay, HookOrder.RenderOverlay);
        }
        _overlay = HouseAdOverlay.Create(_runtime, CloseDelaySeconds, this);
        InputSystem.Of(_runtime).BeginCursorRelease();
    }

    internal void OverlayClosed(HouseAdOverlay overlay)
    {
        if (!ReferenceEquals(overlay, _overlay)) return;
        _overlay = null;
        InputSystem.Of(_runtime).EndCursorRelease();
        Closed?.Invoke();
    }

    private void CloseOverlay()
    {
        if (_overlay is { IsDestroyed: false } o) o.Close();
        _overlay = null;
    }

    private void DrawOverlay()
    {
        if (_overlay is { IsDestroyed: false } o && o.Canvas is { } c) UiSystem.Of(_runtime).DrawCanvas(c);
    }
}
