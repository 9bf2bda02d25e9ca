/*
 * Copies a whole character and compares the two trees field by field, looking for references that
 * both hold. Components lists each tree in the same order, so the component at one index in the
 * original matches that index in the copy. Fields yields the reference-type fields, and
 * MayBeShared lets through immutable values, assets, services and objects outside the copied tree.
 * What is left is reported by component, field and type. Only the reference in the field is
 * compared; items inside a list or array are not followed.
 */
using System.Reflection;
using Rotfall.Game.Content.Characters;
using Rotfall.Game.Shared;
using Rotfall.Platform.Core;
using Rotfall.TestKit;

namespace Rotfall.Game.Tests.Content;

public class CharacterCopyTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copied_character_shares_no_mutable_object_with_its_original(bool zombie)
    {
        using var e = TestRuntimes.CreateEntered();
        var original = zombie
            ? CharacterTemplates.BuildCharacter(CharacterLooks.ZombieBoss, Tags.ZombiePlayer)
            : CharacterTemplates.BuildCharacter(CharacterLooks.Human1, Tags.Player);
        var copy = SceneObject.Instantiate(original);

        var originals = Components(original);
        var copies = Components(copy);
        // The index pairing below is valid only if both trees hold the same component types in the
        // same order.
        Assert.Equal(originals.Select(c => c.GetType()), copies.Select(c => c.GetType()));
        var shared = new List<string>();
        for (var i = 0; i < originals.Count; i++)
        {
            foreach (var f in Fields(originals[i].GetType()))
            {
                var a = f.GetValue(originals[i]);
                if (a != null && ReferenceEquals(a, f.GetValue(copies[i])) && !MayBeShared(a, original))
                    shared.Add($"{originals[i].GetType().Name}.{f.Name} ({a.GetType().Name})");
            }
        }
        // A failure lists each shared field at once. A new kind of shared asset also ends up here
        // until MayBeShared names it.
        Assert.True(shared.Count == 0, string.Join("\n", shared));
    }

    private static List<Component> Components(SceneObject root)
    {
        var list = new List<Component>();
        // Parent before children, in child order, which gives both trees the same sequence.
        void Walk(SceneObject o)
        {
            list.AddRange(o.Components);
            foreach (var child in o.Transform.Children) Walk(child.SceneObject);
        }
        Walk(root);
        return list;
    }

    private static IEnumerable<FieldInfo> Fields(Type t)
    {
        // GetFields does not return private fields of base classes, so each level is asked for its
        // own. The walk stops before Component, whose own fields, such as the link to its object,
        // are not compared.
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType) yield return f;
    }

    // Shared on purpose: immutable values, assets, the runtime's services and things outside the copied tree.
    private static bool MayBeShared(object value, SceneObject tree) => value switch
    {
        string or Delegate or Type => true,
        Rotfall.Platform.Physics.PhysicsWorld or Rotfall.Platform.Audio.AudioSystem or Rotfall.Platform.Networking.NetworkClient => true,
        Rotfall.Platform.Rendering.Mesh or Rotfall.Platform.Rendering.Material or Rotfall.Platform.Rendering.Texture => true,
        Rotfall.Platform.Audio.AudioClip or Rotfall.Platform.Animation.AnimationClip => true,
        Rotfall.Platform.Animation.AnimatorController or Rotfall.Platform.Animation.Motion => true,
        SceneObject o => !o.Transform.IsChildOf(tree.Transform),
        Transform t => !t.IsChildOf(tree.Transform),
        Component c => !c.Transform.IsChildOf(tree.Transform),
        _ => false,
    };
}
