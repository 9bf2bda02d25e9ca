/*
 * Builds the bomb as a template: Build assembles it afresh, and EscapeLevel registers it under
 * HeliAutoFly.BombTemplate with both the runtime's templates and the network client. The drawn
 * parts hang under a child of their own, which FallingBomb gets as its model, while the components
 * that make it fall, expire and exist on the network sit on the root.
 */
using System.Numerics;
using Rotfall.Game.Content.Props;
using Rotfall.Game.Level;
using Rotfall.Game.Vehicles.Rescue;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Level;

/// <summary>"Bomb": the rescue helicopter's parting shot, a finned drum that falls and bursts; its maker removes it after a while.</summary>
public static class BombTemplate
{
    public const float Lifetime = 15f;

    public static SceneObject Build()
    {
        var rt = Runtime.Current;
        var m = EscapeMaterials.Of(rt);
        var root = new SceneObject(rt, HeliAutoFly.BombTemplate);
        var model = new SceneObject(rt, "Model");
        model.Transform.SetParent(root.Transform, false);
        Shapes.Primitive(PrimitiveType.Cylinder, "Casing", m.Dark, Vector3.Zero, new Vector3(0.5f, 0.6f, 0.5f), parent: model.Transform);
        // Two thin plates with x and z swapped, 0.7 by 0.06 and 0.06 by 0.7, cross into a plus
        // seen from above.
        Shapes.Box("Fins", m.Yellow, new Vector3(0, 0.7f, 0), new Vector3(0.7f, 0.3f, 0.06f), model.Transform);
        Shapes.Box("Fins", m.Yellow, new Vector3(0, 0.7f, 0), new Vector3(0.06f, 0.3f, 0.7f), model.Transform);
        root.AddComponent(new FallingBomb { explosion = rt.Templates.Load(PropTemplates.Explosion), model = model });
        root.AddComponent(new DestroyTime { time = Lifetime, NetworkDestroy = true });
        root.AddComponent(new NetworkView());
        return root;
    }
}
