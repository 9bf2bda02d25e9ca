using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.Platform.Physics;

namespace Rotfall.Game.Level;

/// <summary>
/// A presence zone on a trigger volume: whether a qualifying object stands inside. Humans only, zombies only,
/// or (with neither filter) props, cars and layer-9 objects. The zone counts its occupants and stays "inside"
/// while any remain, so one of two leaving does not empty it; an occupant that is destroyed, deactivated or
/// retagged on the way out (a character that died in it) is dropped all the same.
/// </summary>
public sealed class IsInsideObject : Component, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
{
    /// <summary>Objects on this layer count like props and cars.</summary>
    public const int ObjectLayer = 9;

    public bool InsideObject;
    public bool countPlayersOnly;
    public bool countZombiePlayersOnly;

    /// <summary>The qualifying occupant that entered last (of those still inside).</summary>
    public SceneObject? curObject;

    // Occupants in the order they came in, with how many of their colliders are inside.
    private List<(SceneObject Occupant, int Colliders)> _inside = new();

    public int Count => _inside.Count;

    public IReadOnlyList<SceneObject> Occupants => _inside.ConvertAll(o => o.Occupant);

    /// <summary>Whether <paramref name="obj"/> is the kind of object this zone counts.</summary>
    public bool Qualifies(SceneObject obj)
    {
        if (obj.Layer == ObjectLayer || obj.Tag == Tags.Prop || obj.Tag == Tags.Car)
            return !countPlayersOnly && !countZombiePlayersOnly;
        return (countPlayersOnly && obj.Tag == Tags.Player) || (countZombiePlayersOnly && obj.Tag == Tags.ZombiePlayer);
    }

    public bool Contains(SceneObject? obj) => obj != null && IndexOf(obj) >= 0;

    /// <summary>Forgets everyone (the rescue helicopter's reset; a zone switched off hears no exits).</summary>
    public void Clear()
    {
        _inside.Clear();
        Refresh();
    }

    public void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        if (obj == null || !Qualifies(obj)) return;
        var i = IndexOf(obj);
        if (i >= 0) _inside[i] = (obj, _inside[i].Colliders + 1);
        else _inside.Add((obj, 1));
        Refresh();
    }

    /// <summary>
    /// A zone switched off and on again in one frame keeps its overlaps (no new enter), but it forgot its
    /// occupants when switched off: whoever is still seen inside is taken back.
    /// </summary>
    public void OnTriggerStay(Collider other)
    {
        var obj = other.SceneObject;
        if (obj == null || IndexOf(obj) >= 0 || !Qualifies(obj)) return;
        _inside.Add((obj, 1));
        Refresh();
    }

    public void OnTriggerExit(Collider other)
    {
        // By identity, not by tag: a human that turned zombie or died inside must still leave.
        var i = IndexOf(other.SceneObject);
        if (i < 0) return;
        var left = _inside[i].Colliders - 1;
        if (left > 0) _inside[i] = (_inside[i].Occupant, left);
        else _inside.RemoveAt(i);
        Refresh();
    }

    protected override void Start() => Refresh();

    protected override void FixedUpdate() => DropGone();

    protected override void OnDisable() => Clear();

    protected override void OnCopied(Component original) => _inside = new List<(SceneObject, int)>();

    private void DropGone()
    {
        var before = _inside.Count;
        _inside.RemoveAll(o => o.Occupant == null || !o.Occupant.ActiveInHierarchy);
        if (_inside.Count != before || (curObject != null && !Contains(curObject))) Refresh();
    }

    private void Refresh()
    {
        InsideObject = _inside.Count > 0;
        curObject = InsideObject ? _inside[^1].Occupant : null;
    }

    private int IndexOf(SceneObject? obj)
    {
        if (obj == null) return -1;
        for (var i = 0; i < _inside.Count; i++)
            if (ReferenceEquals(_inside[i].Occupant, obj)) return i;
        return -1;
    }
}
