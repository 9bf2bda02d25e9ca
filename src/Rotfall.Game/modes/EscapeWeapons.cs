using Rotfall.Game.Match;
using Rotfall.Game.Shared;

namespace Rotfall.Game.Modes;

/// <summary>The flow's way to hand out weapons; without a weapon manager on the character it does nothing.</summary>
public static class EscapeWeapons
{
    public static void Add(GuiManager gui, string weapon) { }

    public static void Select(GuiManager gui, string weapon) { }
}
