using Rotfall.Game.Player;
using Rotfall.Game.Shared;
using Rotfall.Platform.Animation;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Physics;

namespace Rotfall.Game.Match;

/// <summary>
/// Sits on every copy of a character. On the owner's copy it takes over the view (loading overlay away,
/// camera rig detached) and records the owner's zombie flag from the character's tag; on the others it shows
/// the owner's name over the head. It holds the character's health and is the one way to hurt a player
/// (see the damage half of this class).
/// </summary>
public sealed partial class PlayerManager : NetworkBehaviour
{
    public const float MaxHp = 100f;

    public float current_hp = 100f;
    public SceneObject? camera;
    public Transform? look_camera;
    public AudioClip? death_audio;
    public SceneObject? nick_name;
    public RigidBody? rig;
    public Animator? animator;
    public GameManager? game_manager;
    public AudioSource? audio_source;
    public bool death;
    public bool dontsendkillmessage;

    protected override void Start()
    {
        rig = GetComponent<RigidBody>();
        animator = GetComponent<Animator>();
        audio_source = GetComponent<AudioSource>();
        game_manager = GameManager.Instance;

        var view = GetComponent<NetworkView>();
        if (view == null || view.IsMine)
        {
            if (game_manager != null) game_manager.LoadingScreen?.SetActive(false);
            if (camera != null)
            {
                camera.Transform.SetParent(null);
                camera.SetActive(true);
            }
            var gui = GuiManager.Instance;
            ShowHp();
            GameManager.SetIsZombie(Tag != Tags.Player, Network.LocalPlayer);
            gui?.ActivateorDeactivateZombieControls();
            return;
        }

        if (rig != null) rig.IsKinematic = true;
        if (nick_name != null)
        {
            nick_name.SetActive(true);
            var label = nick_name.GetComponentInChildren<NameLabel>(includeInactive: true);
            if (label != null) label.text = view.Owner?.NickName ?? "";
        }
        // Only the master writes another player's flag (the owner writes the same value itself).
        if (Network.IsMasterClient) GameManager.SetIsZombie(Tag != Tags.Player, view.Owner);
    }

    protected override void Update()
    {
        if (IsMine && VirtualInput.GetButtonDown("Remove")) RemoveObject();
    }

    protected override void OnDisable()
    {
        // The rig was detached, so it would outlive the character otherwise.
        if (camera != null) Destroy(camera);
    }
}
