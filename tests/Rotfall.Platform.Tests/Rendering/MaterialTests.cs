/*
 * Checks who owns a material: when a renderer works on a shared one and when on a private copy.
 * Reading Material or Materials swaps the shared material for an instance belonging to that
 * renderer, and later reads return the same instance. SharedMaterial shows what the renderer holds
 * at the moment, without asking for a copy.
 */
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;
using Rotfall.TestKit;

namespace Rotfall.Platform.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Copy_is_named_with_the_instance_suffix_and_is_independent()
    {
        var tex = Texture.CreateSolid(Color.Red);
        var original = new Material("Woodland", Color.Green, tex) { Smoothness = 0.7f, Blend = MaterialBlend.Transparent };

        var copy = new Material(original);
        copy.Color = Color.Blue;

        Assert.Equal("Woodland (Instance)", copy.Name);
        // The texture is carried over by reference; only the material's own values become
        // independent.
        Assert.Same(tex, copy.MainTexture);
        Assert.Equal(0.7f, copy.Smoothness);
        Assert.Equal(MaterialBlend.Transparent, copy.Blend);
        Assert.Equal(Color.Green, original.Color);
    }

    [Fact]
    public void Reading_the_material_makes_one_own_copy_and_leaves_the_shared_one_alone()
    {
        using var e = TestRuntimes.CreateEntered();
        var shared = new Material("Camo");
        var a = new SceneObject("A").AddComponent(new MeshRenderer { SharedMaterial = shared });
        var b = new SceneObject("B").AddComponent(new MeshRenderer { SharedMaterial = shared });

        var own = a.Material!;
        own.Color = Color.Red;

        Assert.NotSame(shared, own);
        Assert.Equal("Camo (Instance)", own.Name);
        Assert.Same(own, a.Material);
        // The copy has replaced the shared material in this renderer's slot, while renderer b
        // still holds the original.
        Assert.Same(own, a.SharedMaterial);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.White, shared.Color);
    }

    [Fact]
    public void An_assigned_material_is_the_renderers_own_and_a_missing_one_stays_missing()
    {
        using var e = TestRuntimes.CreateEntered();
        var green = new Material("green");
        var r = new SceneObject("Button").AddComponent(new MeshRenderer());

        Assert.Null(r.Material);
        // Assigning hands the material over as the renderer's own, so the next read returns the
        // same object with no copy and no suffix.
        r.Material = green;
        Assert.Same(green, r.Material);
        r.Material = null;
        Assert.Null(r.Material);
    }

    [Fact]
    public void Materials_list_copies_every_slot_once()
    {
        using var e = TestRuntimes.CreateEntered();
        var m1 = new Material("One");
        var m2 = new Material("Two");
        var r = new SceneObject("R").AddComponent(new MeshRenderer { SharedMaterials = new Material?[] { m1, m2 } });

        var first = r.Materials;
        var second = r.Materials;

        Assert.Equal(new[] { "One (Instance)", "Two (Instance)" }, first.Select(m => m!.Name));
        // Compares an element rather than the arrays, so the list itself may be a new array on
        // each read.
        Assert.Same(first[1], second[1]);
        Assert.Equal("Two", m2.Name);
    }

    [Fact]
    public void A_copied_object_gets_its_own_instance_instead_of_sharing_the_originals()
    {
        using var e = TestRuntimes.CreateEntered();
        var obj = new SceneObject("Gun");
        var r = obj.AddComponent(new MeshRenderer { SharedMaterial = new Material("Metal") });
        // Read before cloning so that the source already owns an instance. The clone must not take
        // that instance for its own, or colouring it would recolour the source as well.
        var own = r.Material!;

        var clone = SceneObject.Instantiate(obj);
        var cloneOwn = clone.GetComponent<MeshRenderer>()!.Material!;
        cloneOwn.Color = Color.Red;

        Assert.NotSame(own, cloneOwn);
        Assert.Equal(Color.White, own.Color);
    }
}
