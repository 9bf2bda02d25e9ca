using Rotfall.Game.Player;
using Rotfall.Platform.Animation;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Match;

/// <summary>
/// Switches a character copy into its local or remote configuration as soon as it is enabled: the owner's copy
/// moves with the first-person motor and hides its own body from its camera (layer 8); every other copy only
/// mirrors the owner, so its input scripts, camera, listener and colliders are off.
/// </summary>
public sealed class PlayerNetworkManager : Component
{
    public const int OwnBodyLayer = 8;
    public const int IgnoreRaycastLayer = 2;

    public Component[] scriptsToDisable = Array.Empty<Component>();
    public Camera? camera;
    public SceneObject[] characterModelMeshs = Array.Empty<SceneObject>();
    public SceneObject? playerParentObject;
    public SceneObject? weapons;
    public SceneObject? fpsArms;
    public AudioListener? audioListener;

    protected override void OnEnable()
    {
        var view = GetComponent<NetworkView>();
        var motor = GetComponent<FirstPersonController>();
        if (view == null || view.IsMine)
        {
            if (motor != null) motor.Enabled = true;
            foreach (var mesh in characterModelMeshs)
                if (mesh != null) mesh.Layer = OwnBodyLayer;
            if (playerParentObject != null) playerParentObject.Layer = IgnoreRaycastLayer;
            SetLayerRecursively(weapons, OwnBodyLayer);
            var animator = GetComponent<Animator>();
            if (animator != null) animator.Enabled = false;
            return;
        }

        if (motor != null) motor.Enabled = false;
        foreach (var script in scriptsToDisable)
            if (script != null) script.Enabled = false;
        if (camera != null) camera.Enabled = false;
        if (fpsArms != null) fpsArms.SetActive(false);
        var controller = GetComponent<CharacterController>();
        if (controller != null) controller.Enabled = false;
        if (audioListener != null) audioListener.Enabled = false;
        if (playerParentObject != null)
        {
            var sphere = playerParentObject.GetComponent<SphereCollider>();
            if (sphere != null) sphere.Enabled = false;
            var capsule = playerParentObject.GetComponent<CapsuleCollider>();
            if (capsule != null) capsule.Enabled = false;
        }
    }

    public static void SetLayerRecursively(SceneObject? obj, int newLayer)
    {
        if (obj == null) return;
        obj.Layer = newLayer;
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) SetLayerRecursively(t.GetChild(i).SceneObject, newLayer);
    }
}
