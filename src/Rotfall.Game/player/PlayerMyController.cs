using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Input;
using Rotfall.Platform.Networking;

namespace Rotfall.Game.Player;

/// <summary>
/// The per-player controller: on the owner's copy it reads the stance input and chooses, every physics step,
/// the walk and run speeds of the first-person motor from its base speeds and the slow/freeze flags. The
/// crouch state goes to the other copies through the state stream.
/// </summary>
public sealed class PlayerMyController : NetworkBehaviour, IStreamObserver
{
    public bool firtperson = true;
    public float mouseXSens = 5f;
    public float mouseYSens = 5f;
    public float V_LookAngleThreshold = 50f;
    public float h;
    public float v;
    public float mouseX;
    public float mouseY;
    public float V_LookAngle;
    public bool run = true;
    public bool crouching;
    public bool aiming;
    public bool IS_CROUCHING_Network;

    private FirstPersonController? _motor;

    public bool IS_MOVING => h != 0f || v != 0f;

    public bool IS_CROUCHING => crouching;

    /// <summary>0 standing still, 1 running, 0.5 walking (drives the body animation).</summary>
    public float ANIMATOR_MOVE_SPEED => h == 0f && v == 0f ? 0f : run ? 1f : 0.5f;

    private FirstPersonController? Motor => _motor == null ? _motor = GetComponent<FirstPersonController>() : _motor;

    protected override void Update()
    {
        if (!IsMine) return;
        h = VirtualInput.GetAxis("Horizontal");
        v = VirtualInput.GetAxis("Vertical");
        mouseX = VirtualInput.GetAxis("Mouse X") * mouseXSens;
        mouseY = VirtualInput.GetAxis("Mouse Y");
        V_LookAngle = MyUtils.ClampAngle(V_LookAngle - mouseY * mouseYSens, -V_LookAngleThreshold, V_LookAngleThreshold);

        if (VirtualInput.GetButtonDown("Jump")) crouching = false;
        if (VirtualInput.GetButtonDown("Run")) run = !run;
    }

    protected override void FixedUpdate()
    {
        if (!IsMine) return;
        var m = Motor;
        if (m == null) return;
        WriteMotorSpeeds(m, Tag, crouching);
    }

    /// <summary>The speed rule: a slowed zombie moves at half speed (tested before the freeze), a frozen zombie
    /// stands, everybody else moves at the base speeds. Humans are never held by the freeze flag.</summary>
    public static void WriteMotorSpeeds(FirstPersonController m, string tag, bool crouching)
    {
        float walk, runSpeed, crouch;
        if (m.slowPlayer && tag == Tags.ZombiePlayer)
        {
            walk = m.org_WalkSpeed * 0.5f;
            runSpeed = m.org_RunSpeed * 0.5f;
            crouch = m.org_CrouchSpeed * 0.5f;
        }
        else if (m.freezePlayer && tag == Tags.ZombiePlayer)
        {
            walk = runSpeed = crouch = 0f;
        }
        else
        {
            walk = m.org_WalkSpeed;
            runSpeed = m.org_RunSpeed;
            crouch = m.org_CrouchSpeed;
        }

        if (crouching)
        {
            m.m_WalkSpeed = crouch;
            m.m_RunSpeed = crouch;
        }
        else
        {
            m.m_WalkSpeed = walk;
            m.m_RunSpeed = runSpeed;
        }
    }

    public void OnNetworkSerialize(NetworkStream stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(crouching);
            return;
        }
        IS_CROUCHING_Network = stream.ReceiveNext() is true;
    }
}
