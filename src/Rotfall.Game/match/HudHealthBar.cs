using Rotfall.Platform.Core;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Match;

/// <summary>The HUD's health bar: follows the local character's health, green when full, red when low.</summary>
public sealed class HudHealthBar : Component
{
    public Image? fill;
    public float maxHp = 100f;

    private static readonly Color Full = new(0.35f, 0.85f, 0.35f);
    private static readonly Color Low = new(0.9f, 0.2f, 0.15f);

    protected override void Update()
    {
        if (fill == null) return;
        var character = GameManager.Instance?.player;
        var hp = character == null ? maxHp : character.GetComponent<PlayerManager>()?.current_hp ?? maxHp;
        var share = MathUtil.Clamp01(hp / maxHp);
        fill.FillAmount = share;
        fill.Color = Color.Lerp(Low, Full, share);
    }
}
