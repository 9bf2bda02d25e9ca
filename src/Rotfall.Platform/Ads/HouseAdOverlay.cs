/*
 * Builds a modal house ad in code and keeps its close button locked until a real-time deadline
 * passes. Create assembles the canvas, dimmer, card, texts and button, then fills in the overlay's
 * fields and refreshes it once. From then on Update recomputes the countdown and the button state
 * from the clock. The close button and the Escape key both go through Close, which destroys the
 * scene object, and OnDestroy then tells the AdService that the overlay is gone.
 */
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.UI;

namespace Rotfall.Platform.Ads;

/// <summary>
/// The full-screen house ad: a dimmed screen catching every press, a card about the game and a close button that
/// becomes usable after a short delay (counting down on its label). It survives scene loads until closed.
/// </summary>
public sealed class HouseAdOverlay : Component
{
    private AdService? _service;
    /// <summary>
    /// A moment on Clock.RealTime, not a remaining duration, so nothing has to be counted down
    /// frame by frame.
    /// </summary>
    private double _closableAt;
    private Text? _closeLabel;
    /// <summary>
    /// The countdown last written to the label. It starts at -1, which a real countdown cannot be,
    /// so the first refresh writes the label.
    /// </summary>
    private int _shownCountdown = -1;

    public Canvas? Canvas { get; private set; }
    public Button? CloseButton { get; private set; }

    /// <summary>Seconds until the close button works (0 once it does).</summary>
    public float SecondsUntilClosable => (float)Math.Max(0, _closableAt - Runtime.Clock.RealTime);

    internal static HouseAdOverlay Create(Runtime rt, float closeDelay, AdService service)
    {
        using (rt.Build())
        {
            var root = new SceneObject(rt, "House Ad");
            rt.Scenes.DontDestroyOnLoad(root);
            var canvas = root.AddComponent(new Canvas { SortOrder = 32000, DrawnByOwner = true });
            var dim = UiFactory.CreateChild(root.Transform, "Dim");
            dim.AddComponent<RectLayout>().Stretch();
            dim.AddComponent(new Image { Color = new Color(0, 0, 0, 0.78f) });

            var card = UiFactory.CreatePanel(root.Transform, "Card", new Color(0.09f, 0.11f, 0.09f, 0.98f), 12);
            UiFactory.RectOf(card).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 380));
            card.BorderColor = new Color(0.55f, 0.85f, 0.35f, 0.6f);
            card.BorderWidth = 2;
            var title = UiFactory.CreateText(card.Transform, "Title", service.HouseAdTitle, 56, TextAnchor.MiddleCenter);
            title.FontStyle = FontStyle.Bold;
            title.Outline = true;
            UiFactory.RectOf(title).Place(new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(600, 80), new Vector2(0.5f, 0));
            var body = UiFactory.CreateText(card.Transform, "Body", service.HouseAdBody, 22, TextAnchor.UpperCenter);
            UiFactory.RectOf(body).Place(new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(560, 110), new Vector2(0.5f, 0));
            var tag = UiFactory.CreateText(card.Transform, "Tag", "house advertisement", 14, TextAnchor.MiddleCenter);
            tag.Color = UiTheme.TextDim;
            UiFactory.RectOf(tag).Place(new Vector2(0.5f, 1), new Vector2(0, -92), new Vector2(400, 20), new Vector2(0.5f, 1));

            // The overlay is added before its button because the button's handler is
            // overlay.Close. Its fields are filled in below; Refresh does nothing while
            // CloseButton is null.
            var overlay = root.AddComponent(new HouseAdOverlay());
            var close = UiFactory.CreateButton(card.Transform, "Close", "Close", overlay.Close, new Vector2(200, 48), 20);
            UiFactory.RectOf(close).Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(200, 48), new Vector2(0.5f, 1));
            close.Interactable = false;
            overlay._service = service;
            // A negative delay counts as zero. With RealTime at 10 and a delay of 3, the button
            // unlocks at 13.
            overlay._closableAt = rt.Clock.RealTime + Math.Max(0, closeDelay);
            overlay.Canvas = canvas;
            overlay.CloseButton = close;
            overlay._closeLabel = close.GetComponentInChildren<Text>();
            // Sets the label and button state before the first Update; with no delay the ad can be
            // closed at once.
            overlay.Refresh();
            return overlay;
        }
    }

    protected override void Update()
    {
        // Refresh runs first so that Escape is tested against this frame's button state and obeys
        // the same delay as the button.
        Refresh();
        if (CloseButton is { Interactable: true } && Input.InputSystem.Of(Runtime).GetKeyDown(Input.Key.Escape)) Close();
    }

    protected override void OnDestroy()
    {
        // The field is cleared before the call, so the service hears of this overlay once at most.
        var service = _service;
        _service = null;
        service?.OverlayClosed(this);
    }

    private void Refresh()
    {
        if (CloseButton == null) return;
        var left = SecondsUntilClosable;
        CloseButton.Interactable = left <= 0;
        // Rounding up keeps the label in step with the button: 2.1 seconds left shows 3, 0.2 shows
        // 1, and 0 appears just when the button unlocks.
        var countdown = (int)MathF.Ceiling(left);
        // The text is rebuilt when the whole second changes, not every frame.
        if (countdown == _shownCountdown || _closeLabel == null) return;
        _shownCountdown = countdown;
        _closeLabel.Value = countdown > 0 ? $"Close in {countdown}" : "Close \u2715";
    }

    /// <summary>Closes the ad (the close button calls this once it is usable).</summary>
    public void Close()
    {
        // The service is not told here but from OnDestroy, so destroying the object some other way
        // reports it too. A repeated call does nothing.
        if (!IsDestroyed) SceneObject.DestroyImmediate(SceneObject);
    }
}
