using Rotfall.Game.Match;
using Rotfall.Game.Player;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.Rendering;
using Rotfall.Platform.UI;

namespace Rotfall.Game.Weapons;

/// <summary>
/// The sniper's scope control on the HUD ("SniperAim"): switching it on narrows the view to 15 degrees, hides
/// the other touch controls and shows the scope overlay; the zoom button steps 15 → 10 → 5 → 1 → 15. While zoomed
/// the look is slowed by the zoom (degrees / 60) on the camera's own look and the body's, and restored on zoom-out.
/// </summary>
public sealed class SniperScopeToggle : Component
{
    public static readonly int[] ZoomLevels = { 15, 10, 5, 1 };

    public SceneObject? spawnmenu;
    public SceneObject? jump;
    public SceneObject? sit;
    public SceneObject? aim;
    public SceneObject? delprop;
    public SceneObject? sniperpanel;
    public SceneObject? joystick;
    public int zoomlvl;

    public Toggle? toggle;

    private bool _zoomed;
    private float _lookX, _lookY, _bodyX, _bodyY;

    public bool IsZoomed => _zoomed;

    protected override void Awake()
    {
        toggle ??= GetComponent<Toggle>();
        toggle?.OnValueChanged.AddListener(_ => ToggleScope());
    }

    protected override void OnEnable()
    {
        // Each showing starts zoomed out; a toggle that was on says so through its change event.
        if (toggle != null && toggle.IsOn) toggle.IsOn = false;
        else if (_zoomed) ZoomOut();
    }

    protected override void Update()
    {
        // On a desktop the aim key works the scope while the sniper is held.
        if (toggle != null && VirtualInput.GetButtonDown("Aim")) toggle.IsOn = !toggle.IsOn;
    }

    public void ToggleScope()
    {
        if (toggle != null && toggle.IsOn) ZoomIn();
        else ZoomOut();
    }

    public void ZoomIn()
    {
        SetControls(false);
        var camera = Camera.Main;
        if (camera != null)
        {
            camera.FieldOfView = ZoomLevels[0];
            zoomlvl = ZoomLevels[0];
        }
        if (!_zoomed) RememberLook();
        _zoomed = true;
        ScaleLook();
    }

    public void ZoomOut()
    {
        SetControls(true);
        var camera = Camera.Main;
        if (camera != null) camera.FieldOfView = ViewSettings.FieldOfView;
        if (_zoomed) RestoreLook();
        _zoomed = false;
    }

    /// <summary>The next zoom level; before the first zoom-in (level 0) it does nothing.</summary>
    public void ZoomButton()
    {
        var i = Array.IndexOf(ZoomLevels, zoomlvl);
        if (i < 0 || LocalPlayer == null) return;
        zoomlvl = ZoomLevels[(i + 1) % ZoomLevels.Length];
        var camera = Camera.Main;
        if (camera != null) camera.FieldOfView = zoomlvl;
        if (_zoomed) ScaleLook();
    }

    private static SceneObject? LocalPlayer => GameManager.Instance?.player;

    private void SetControls(bool shown)
    {
        spawnmenu?.SetActive(shown);
        joystick?.SetActive(shown);
        jump?.SetActive(shown);
        sit?.SetActive(shown);
        aim?.SetActive(shown);
        delprop?.SetActive(shown);
        sniperpanel?.SetActive(!shown);
    }

    private void RememberLook()
    {
        var player = LocalPlayer;
        var look = player?.GetComponent<FirstPersonController>()?.m_MouseLook;
        var body = player?.GetComponent<PlayerMyController>();
        if (look != null) (_lookX, _lookY) = (look.XSensitivity, look.YSensitivity);
        if (body != null) (_bodyX, _bodyY) = (body.mouseXSens, body.mouseYSens);
    }

    private void ScaleLook()
    {
        var scale = (zoomlvl > 0 ? zoomlvl : ZoomLevels[0]) / ViewSettings.FieldOfView;
        var player = LocalPlayer;
        var look = player?.GetComponent<FirstPersonController>()?.m_MouseLook;
        var body = player?.GetComponent<PlayerMyController>();
        if (look != null)
        {
            look.XSensitivity = _lookX * scale;
            look.YSensitivity = _lookY * scale;
        }
        if (body != null)
        {
            body.mouseXSens = _bodyX * scale;
            body.mouseYSens = _bodyY * scale;
        }
    }

    private void RestoreLook()
    {
        var player = LocalPlayer;
        var look = player?.GetComponent<FirstPersonController>()?.m_MouseLook;
        var body = player?.GetComponent<PlayerMyController>();
        if (look != null)
        {
            look.XSensitivity = _lookX;
            look.YSensitivity = _lookY;
        }
        if (body != null)
        {
            body.mouseXSens = _bodyX;
            body.mouseYSens = _bodyY;
        }
    }
}
