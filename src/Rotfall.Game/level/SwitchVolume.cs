using Rotfall.Game.Match;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Level;

/// <summary>
/// The action-button protocol of the level's switches: while the local player's own character stands in this
/// trigger volume (and its tag is one the switch takes), a HUD button is shown with exactly one click listener,
/// this switch's action; when the character leaves, or no longer qualifies, the button goes. Other players'
/// copies never show anything here.
/// </summary>
public abstract class SwitchVolume : NetworkCallbacksBehaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    private readonly HashSet<Collider> _inside = new();
    private SceneObject? _shownFor;

    /// <summary>Whether a character with this tag may use the switch.</summary>
    protected abstract bool Takes(string avatarTag);

    /// <summary>The HUD button this switch shows (the shared action button, or the call button).</summary>
    protected abstract SceneObject? HudButton(GuiManager gui);

    /// <summary>What the button does.</summary>
    protected abstract void Act();

    /// <summary>The local player's character stands in the volume and may use it (the button is shown).</summary>
    public bool Offered => _shownFor != null;

    public void OnTriggerEnter(Collider other)
    {
        if (OwnCharacter(other) == null) return;
        _inside.Add(other);
        Refresh();
    }

    public void OnTriggerExit(Collider other)
    {
        if (_inside.Remove(other)) Refresh();
    }

    // A character that turned, died or went away inside is not followed by an exit every time.
    protected override void Update()
    {
        if (_inside.Count > 0 || _shownFor != null) Refresh();
    }

    protected override void OnDisable()
    {
        _inside.Clear();
        if (_shownFor != null) Hide();
    }

    private void Refresh()
    {
        _inside.RemoveWhere(c => c == null || !c.Enabled || !c.SceneObject.ActiveInHierarchy || OwnCharacter(c) == null);
        var avatar = GameManager.Instance?.player;
        var qualifies = _inside.Count > 0 && avatar != null && Takes(avatar.Tag);
        if (!qualifies)
        {
            if (_shownFor != null) Hide();
            return;
        }
        // Volumes can overlap (the platform's own button at a station): the button stays with the one that has it.
        var binding = Binding();
        if (_shownFor != avatar || binding == null || binding.owner == null || !binding.owner.Offered || !binding.SceneObject.ActiveSelf)
        {
            if (binding?.owner is { } other && other != this && other.Offered && binding.SceneObject.ActiveSelf && _shownFor == avatar) return;
            Show(avatar!);
        }
    }

    private SwitchBinding? Binding()
    {
        var gui = GuiManager.Instance;
        var obj = gui != null ? HudButton(gui) : null;
        if (obj == null) return null;
        return obj.GetComponent<SwitchBinding>() ?? obj.AddComponent(new SwitchBinding());
    }

    /// <summary>The local avatar when the collider is part of it.</summary>
    private static SceneObject? OwnCharacter(Collider c)
    {
        var avatar = GameManager.Instance?.player;
        if (avatar == null || c.SceneObject == null) return null;
        return c.Transform.IsChildOf(avatar.Transform) ? avatar : null;
    }

    private void Show(SceneObject avatar)
    {
        var gui = GuiManager.Instance;
        var obj = gui != null ? HudButton(gui) : null;
        if (obj == null) return;
        _shownFor = avatar;
        var binding = obj.GetComponent<SwitchBinding>() ?? obj.AddComponent(new SwitchBinding());
        binding.owner = this;
        obj.SetActive(true);
        var button = obj.GetComponent<Button>();
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(Act);
    }

    private void Hide()
    {
        _shownFor = null;
        var gui = GuiManager.Instance;
        var obj = gui != null ? HudButton(gui) : null;
        var binding = obj?.GetComponent<SwitchBinding>();
        if (obj == null || (binding != null && binding.owner != this)) return;
        if (binding != null) binding.owner = null;
        obj.SetActive(false);
    }

    protected static bool IsHuman(string tag) => tag == Tags.Player;

    protected static bool IsZombie(string tag) => tag == Tags.ZombiePlayer;
}
