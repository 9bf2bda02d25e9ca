using System.Numerics;
using Rotfall.Game.Shared;
using Rotfall.Game.Weapons;
using Rotfall.Platform.Core;

namespace Rotfall.Game.AI;

/// <summary>
/// A goblin's mind: every 0.15 s it picks the nearest human character, walks to it over the grid and halts
/// within <see cref="desiredAttackDistance"/>; every frame it faces its target. Runs on the master only.
/// </summary>
public sealed class GoblinBattleBehavior : AIBehavior, IMeleeTargetSource
{
    public const float CheckInterval = 0.15f;

    public float desiredAttackDistance = 2.5f;
    public GoblinAttackController? attackController;
    public List<Transform> Players = new();
    public Transform? target;

    public Transform? Target => target;

    // One comparison kept for every check: a lambda over the goblin's place would allocate each time a horde re-plans.
    private Comparison<Transform>? _nearestFirst;
    private Vector3 _here;

    protected override void Awake() => attackController = GetComponent<GoblinAttackController>();

    /// <summary>The human characters (tag "Player", name without "Zombie"): never a zombie, a dead one or a car.</summary>
    public void ListPlayers()
    {
        Players.Clear();
        foreach (var o in SceneObject.FindAllWithTag(Tags.Player))
        {
            if (o.Name.Contains("Zombie", StringComparison.Ordinal) || !IsCharacter(o)) continue;
            Players.Add(o.Transform);
        }
    }

    // An occupied car is tagged "Player" too; a character is what carries a health component.
    private static bool IsCharacter(SceneObject o) => o.GetComponent<Rotfall.Game.Match.PlayerManager>() != null;

    public override void TransitionEnter()
    {
        base.TransitionEnter();
        if (movementController == null) return;
        movementController.MovementState = MovementState.Walking;
        // The first check at once; spread over the interval, so a horde spawned together does not plan in one frame.
        Check();
        InvokeRepeating(nameof(Check), Rand.Range(0.01f, CheckInterval), CheckInterval);
    }

    public void Check()
    {
        ListPlayers();
        if (Players.Count >= 2)
        {
            _here = Transform.Position;
            Players.Sort(_nearestFirst ??= NearestFirst);
        }
        if (Players.Count > 0 && Players[0] != null) target = Players[0];
        // A target that left (destroyed, or no longer a human) is dropped: it must not be chased or struck.
        if (target != null && (target.SceneObject.IsDestroyed || target.SceneObject.Tag != Tags.Player)) target = null;
        if (target == null || movementController == null) return;
        movementController.TargetPosition = Vector3.Distance(target.Position, Transform.Position) > desiredAttackDistance
            ? target.Position
            : Transform.Position;
    }

    protected override void Update()
    {
        if (target == null) return;
        var to = target.Position - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() > 1e-8f) Transform.Rotation = RotationUtil.LookRotation(Vector3.Normalize(to), VectorUtil.Up);
    }

    private int NearestFirst(Transform a, Transform b) =>
        Vector3.DistanceSquared(a.Position, _here).CompareTo(Vector3.DistanceSquared(b.Position, _here));
}
