/*
 * Checks when component callbacks run and what a copied object tree shares with its source. The
 * order tests drive a Recorder through frames and compare its journal with an expected list, while
 * the copy tests build a small tree, instantiate it and compare references on both sides. Frame
 * length matters here: 0.02 s is enough for one fixed step and a single 0.001 s frame is not.
 */
using Rotfall.Platform.Core;
using Rotfall.TestKit;

namespace Rotfall.Platform.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// A row holds a description, the action to run and the journal expected afterwards. The
    /// recorder is already attached when the action starts, so Awake and OnEnable lead the list
    /// unless the action clears the journal first. In the destroy row the marker "after-call" shows
    /// that the object still gets its Update and LateUpdate in the next frame before it is torn
    /// down.
    /// </summary>
    public static TheoryData<string, Action<EnteredRuntime, SceneObject, Recorder>, string[]> Cases => new()
    {
        {
            "added to an active object wakes at once, starts before its first update",
            (rt, o, r) => rt.Step(1, 0.02f),
            new[] { "r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate" }
        },
        {
            "a frame without a fixed step has no FixedUpdate",
            (rt, o, r) => rt.Step(1, 0.001f),
            new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate" }
        },
        {
            "disable then enable: no second Awake or Start",
            (rt, o, r) => { rt.Step(1, 0.001f); r.Journal.Clear(); r.Enabled = false; rt.Step(1, 0.001f); r.Enabled = true; rt.Step(1, 0.001f); },
            new[] { "r.OnDisable", "r.OnEnable", "r.Update", "r.LateUpdate" }
        },
        {
            "deactivating the object disables, reactivating enables",
            (rt, o, r) => { rt.Step(1, 0.001f); r.Journal.Clear(); o.SetActive(false); rt.Step(1, 0.001f); o.SetActive(true); },
            new[] { "r.OnDisable", "r.OnEnable" }
        },
        {
            "destroy acts at the end of the frame",
            (rt, o, r) => { rt.Step(1, 0.001f); r.Journal.Clear(); SceneObject.Destroy(o); r.Journal.Add("after-call"); rt.Step(1, 0.001f); },
            new[] { "after-call", "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy" }
        },
        {
            "destroying the component alone",
            (rt, o, r) => { SceneObject.DestroyImmediate(r); rt.Step(1, 0.001f); },
            new[] { "r.Awake", "r.OnEnable", "r.OnDisable", "r.OnDestroy" }
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Callbacks_come_in_order(string name, Action<EnteredRuntime, SceneObject, Recorder> act, string[] expected)
    {
        using var rt = TestRuntimes.CreateEntered();
        var o = new SceneObject("o");
        var r = o.AddComponent<Recorder>();
        act(rt, o, r);
        // Compares as a plain bool so that a failure can print the row's description and the
        // journal actually recorded.
        Assert.True(expected.SequenceEqual(r.Journal), $"{name}: got {string.Join(", ", r.Journal)}");
    }

    [Fact]
    public void Component_on_inactive_object_wakes_on_first_activation_and_never_if_destroyed_first()
    {
        using var rt = TestRuntimes.CreateEntered();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        // A whole frame passes with the parent inactive, yet nothing is journalled: the child's
        // own flag is untouched, but activity is judged through the hierarchy.
        rt.Step();
        Assert.Empty(r.Journal);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, r.Journal);

        var never = new SceneObject("never");
        never.SetActive(false);
        var n = never.AddComponent<Recorder>();
        // This object has never been active, so its component was not woken and must not get
        // OnDisable or OnDestroy either.
        SceneObject.Destroy(never);
        rt.Step();
        Assert.Empty(n.Journal);
        Assert.True(never == null);
    }

    [Fact]
    public void Built_objects_wake_after_the_builder_set_their_fields()
    {
        using var rt = TestRuntimes.CreateEntered();
        // The builder runs inside Instantiate. Waking has to wait until it returns, otherwise
        // Awake could run before the rest of the tree exists.
        rt.Runtime.Templates.Register("Thing", () =>
        {
            var root = new SceneObject("Thing");
            root.AddComponent(new Recorder { Value = 7 });
            var child = new SceneObject("Part");
            child.Transform.SetParent(root.Transform, false);
            child.AddComponent(new Recorder { Label = "child", Value = 3 });
            return root;
        });
        var made = Templates.Instantiate("Thing", new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity)!;
        Assert.Equal("Thing(Clone)", made.Name);
        // ValueSeenInAwake starts at -1 and is copied from Value in Awake, so 7 proves both that
        // Awake ran and that the field was set before it.
        Assert.Equal(7, made.GetComponent<Recorder>()!.ValueSeenInAwake);
        Assert.Equal(3, made.Transform.Find("Part")!.SceneObject.GetComponent<Recorder>()!.ValueSeenInAwake);
        Assert.Null(Templates.Load("Missing"));
        Assert.Null(Templates.Instantiate("Missing"));
    }

    [Fact]
    public void Copy_points_references_inside_the_tree_at_the_copy()
    {
        using var rt = TestRuntimes.CreateEntered();
        var root = new SceneObject("Gun");
        var barrel = new SceneObject("Barrel");
        barrel.Transform.SetParent(root.Transform, false);
        var link = root.AddComponent(new Linker { Target = barrel, Outside = root, Numbers = new List<int> { 1, 2 } });
        var outside = new SceneObject("World");
        // Outside must point beyond the tree being copied; left at root it would be remapped to
        // the copy like Target.
        link.Outside = outside;

        var copy = SceneObject.Instantiate(root);
        var copied = copy.GetComponent<Linker>()!;
        Assert.Equal("Gun(Clone)", copy.Name);
        // A reference to an object within the copied tree is redirected to its counterpart, while
        // one leading out of the tree keeps its target.
        Assert.Same(copy.Transform.Find("Barrel")!.SceneObject, copied.Target);
        Assert.Same(outside, copied.Outside);
        // The list is a new object with equal contents, so adding to one gun's numbers leaves the
        // other's alone.
        Assert.NotSame(link.Numbers, copied.Numbers);
        Assert.Equal(link.Numbers, copied.Numbers);
        Assert.True(copied.Awoke);
    }

    [Fact]
    public void Helpers_a_component_owns_are_copied_with_it_and_assets_stay_shared()
    {
        using var rt = TestRuntimes.CreateEntered();
        var root = new SceneObject("Player");
        var head = new SceneObject("Head");
        head.Transform.SetParent(root.Transform, false);
        var material = new Rotfall.Platform.Rendering.Material("Skin", Color.White);
        var bob = new Bob { Camera = head.Transform, Offsets = new List<float> { 0.1f } };
        var motor = root.AddComponent(new Motor { Bob = bob, Look = new Bob(), Material = material });
        // Both motors hold the same helper, which lets the test tell one copy per helper from one
        // copy per field.
        var second = root.AddComponent(new Motor { Bob = bob });

        var copy = SceneObject.Instantiate(root);
        var motors = copy.GetComponents<Motor>();
        var copied = motors[0];

        Assert.NotSame(bob, copied.Bob);
        Assert.NotSame(motor.Look, copied.Look);
        // The remapping also reaches into the helper: its Camera follows the copied head and not
        // the source's.
        Assert.Same(copy.Transform.Find("Head"), copied.Bob!.Camera);
        Assert.NotSame(bob.Offsets, copied.Bob.Offsets);
        Assert.Equal(bob.Offsets, copied.Bob.Offsets);
        // one helper shared inside the tree stays one helper in the copy
        Assert.Same(copied.Bob, motors[1].Bob);
        // The source tree keeps its own helper; copying must not redirect the fields it reads
        // from.
        Assert.Same(bob, second.Bob);
        Assert.Same(material, copied.Material);
        // Writing state through the copy and reading the source shows that the two players do not
        // share a phase.
        copied.Bob.Phase = 3f;
        Assert.Equal(0f, bob.Phase);
    }

    /// <summary>
    /// The interface marks a plain class as owned by its component, so Instantiate duplicates it.
    /// Material lacks that treatment and stays the same instance in the copy.
    /// </summary>
    public sealed class Bob : ICopiedWithOwner
    {
        public Transform? Camera;
        public List<float> Offsets = new();
        public float Phase;
    }

    public sealed class Motor : Component
    {
        public Bob? Bob;
        public Bob? Look;
        public Rotfall.Platform.Rendering.Material? Material;
    }

    public sealed class Linker : Component
    {
        public SceneObject? Target;
        public SceneObject? Outside;
        public List<int> Numbers = new();
        public bool Awoke;
        /// <summary>
        /// Lets the copy test see that the new component was woken by the time Instantiate
        /// returned.
        /// </summary>
        protected override void Awake() => Awoke = true;
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_frame_goes_on()
    {
        using var rt = TestRuntimes.CreateEntered();
        var o = new SceneObject("o");
        // Added before the recorder, so a failure in Update would be able to cut off a later
        // component if the frame did not go on.
        o.AddComponent<Thrower>();
        var r = o.AddComponent<Recorder>();
        rt.Step(3);
        // One exception per frame over three frames: the thrower is neither disabled nor removed
        // after its first failure.
        Assert.Equal(3, rt.Runtime.ExceptionCount);
        Assert.Equal(3, r.Journal.Count(j => j == "r.Update"));
    }

    public sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
