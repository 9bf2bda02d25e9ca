/*
 * Becoming active schedules a search for the nearest way-point, and the creature either walks to
 * it or, when already within reach, goes straight on to the following one. After that, contact
 * with the current way-point drives the route: ChooseNextNode stores the successor in nextNode and
 * clears curNode, then GoToNextNode moves it into curNode and hands its position to the movement
 * controller. The two run in that order, since GoToNextNode does nothing while nextNode is null.
 */
using System.Collections;
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;

namespace Rotfall.Game.AI;

/// <summary>Walks a route of way-points in order, round and round, starting at the nearest.</summary>
public class PatrolBehavior : AIBehavior, ITriggerEnterHandler
{
    public const float DefaultReach = 3f;

    public Transform? rootTransform;
    public Transform? curNode;
    public Transform? nextNode;

    public override void TransitionEnter()
    {
        base.TransitionEnter();
        Invoke(nameof(SetTargetToClosestNode), 0.1f);
    }

    public void SetTargetToClosestNode()
    {
        if (rootTransform == null)
        {
            // With no route assigned, the nearest child of the PatrolRoot is taken and kept, so
            // later searches stay on that route.
            rootTransform = TransformHelper.FindNearestChild(PatrolRoot.Instance?.Transform, Transform.Position);
            if (rootTransform == null)
            {
                Log.Error("No root transform could be found for patrol: " + SceneObject.Name);
                return;
            }
        }
        curNode = TransformHelper.FindNearestChild(rootTransform, Transform.Position);
        if (curNode == null) return;
        // Height is left out, so a pivot above or below the way-point still counts as being there.
        var flat = new Vector3(curNode.Position.X - Transform.Position.X, 0f, curNode.Position.Z - Transform.Position.Z);
        if (flat.Length() > Reach(curNode))
        {
            if (movementController == null) return;
            movementController.TargetPosition = curNode.Position;
            movementController.MovementState = MovementState.Walking;
        }
        else
        {
            ChooseNextNode(curNode);
            GoToNextNode();
        }
    }

    private float Reach(Transform node)
    {
        var a = node.SceneObject.GetComponent<SphereCollider>();
        var b = GetComponent<SphereCollider>();
        return a != null && b != null ? a.Radius + b.Radius : DefaultReach;
    }

    public void ChooseNextNode(Transform node)
    {
        // A node that is not a direct child of the route gives -1 and changes nothing. The modulo
        // closes the circle: with 4 way-points, index 3 leads to (3 + 1) % 4 = 0.
        var index = TransformHelper.IndexOfChild(rootTransform, node);
        if (index < 0 || rootTransform == null) return;
        curNode = null;
        nextNode = rootTransform.GetChild((index + 1) % rootTransform.ChildCount);
    }

    public void GoToNextNode()
    {
        if (nextNode == null) return;
        curNode = nextNode;
        nextNode = null;
        if (movementController == null) return;
        movementController.TargetPosition = curNode.Position;
        movementController.MovementState = MovementState.Walking;
    }

    public virtual void OnTriggerEnter(Collider other)
    {
        if (!IsActive || curNode == null || rootTransform == null) return;
        // Brushing past some other way-point must not advance the route, so the contact has to be
        // with curNode itself.
        if (other.Transform != curNode || !other.Transform.IsChildOf(rootTransform)) return;
        ChooseNextNode(curNode);
        GoToNextNode();
    }

    public void NewRoot(Transform root, Transform? startingNode)
    {
        rootTransform = root;
        curNode = startingNode;
        nextNode = null;
        if (startingNode == null) SetTargetToClosestNode();
    }

    protected IEnumerator LookAround()
    {
        var look = movementController?.LookAround(2f, 0f);
        if (look != null) yield return look;
        if (curNode != null) ChooseNextNode(curNode);
        GoToNextNode();
    }
}
