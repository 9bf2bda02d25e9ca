using Rotfall.Platform.Core;

namespace Rotfall.Game.Frontend;

/// <summary>Menu buttons that load a scene by build index or show and hide a panel.</summary>
public sealed class ButtonManager : Component
{
    public void LoadLevel(int numSense) => Scenes.Load(numSense);

    public void ShowPanel(SceneObject? obj) => obj?.SetActive(true);

    public void HidePanel(SceneObject? obj) => obj?.SetActive(false);
}
