using Rotfall.Game.Frontend;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Content.Frontend;

/// <summary>
/// The title card between the consent screen and the menu: the letters of the name drop in one by one, a red
/// bar sweeps under them, then the menu loads after <see cref="Duration"/> seconds or at the first click.
/// </summary>
public sealed class MarqueeTitle : Component
{
    private float _time;
    private bool _leaving;

    public Text[] Letters { get; set; } = Array.Empty<Text>();
    public float[] LetterSizes { get; set; } = Array.Empty<float>();
    public RectLayout? Bar { get; set; }
    public float BarWidth { get; set; } = 600f;
    public Text? Tagline { get; set; }
    public Text? Prompt { get; set; }
    public ButtonManager? Buttons { get; set; }

    /// <summary>Seconds before the menu loads by itself.</summary>
    public float Duration { get; set; } = 4.5f;

    public float LetterDelay { get; set; } = 0.16f;

    protected override void Update()
    {
        _time += Runtime.Clock.DeltaTime;
        for (var i = 0; i < Letters.Length; i++)
        {
            var k = Math.Clamp((_time - 0.3f - i * LetterDelay) / 0.35f, 0f, 1f);
            var ease = 1f - (1f - k) * (1f - k);
            var letter = Letters[i];
            letter.Color = letter.Color.WithAlpha(ease);
            letter.OutlineColor = letter.OutlineColor.WithAlpha(0.9f * ease);
            var size = i < LetterSizes.Length ? LetterSizes[i] : letter.FontSize;
            letter.FontSize = size * (1.8f - 0.8f * ease);
        }
        var barStart = 0.3f + Letters.Length * LetterDelay;
        if (Bar != null)
        {
            var k = Math.Clamp((_time - barStart) / 0.6f, 0f, 1f);
            Bar.SizeDelta = Bar.SizeDelta with { X = BarWidth * k };
        }
        if (Tagline != null)
        {
            var a = Math.Clamp((_time - barStart - 0.4f) / 0.6f, 0f, 1f);
            Tagline.Color = Tagline.Color.WithAlpha(a);
            Tagline.OutlineColor = Tagline.OutlineColor.WithAlpha(0.85f * a);
        }
        if (Prompt != null)
        {
            var shown = _time > barStart + 0.8f;
            Prompt.Color = Prompt.Color.WithAlpha(shown ? 0.55f + 0.45f * MathF.Sin(_time * 4f) : 0f);
        }
        if (_time >= Duration) Advance();
    }

    /// <summary>Goes on to the main menu (the skip button and the timer both end here).</summary>
    public void Advance()
    {
        if (_leaving) return;
        _leaving = true;
        (Buttons ?? GetComponent<ButtonManager>())?.LoadLevel(SceneNames.MainMenuIndex);
    }
}
