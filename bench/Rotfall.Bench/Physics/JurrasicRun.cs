using System.Numerics;
using Rotfall.Game.Content.Maps;
using Rotfall.Platform.Core;

namespace Rotfall.Bench.Physics;

/// <summary>
/// A headless runtime with the real map "Jurrasic" loaded (a heightfield of ~14k triangles on a 3 m grid and
/// ~1,300 static colliders), stopped just before its first physics step.
/// </summary>
internal static class JurrasicRun
{
    /// <summary>One frame is one physics step.</summary>
    public const float Frame = 0.02f;

    public static Runtime Load(out MapDescription map)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1, Headless = true, VirtualTime = true, LogToConsole = false });
        MapDescription? built = null;
        rt.Scenes.Register(JurrasicMap.SceneName, JurrasicMap.BuildIndex, _ => built = JurrasicMap.Build(rt));
        rt.Scenes.Load(JurrasicMap.SceneName);
        // Short of a fixed step: the scene is built at the end of this frame and nothing has been stepped yet.
        rt.Step(Frame / 4f);
        map = built ?? throw new InvalidOperationException("The map scene did not build.");
        return rt;
    }

    /// <summary>Character controllers walking wide curves from the first spawn points.</summary>
    public static void AddWalkers(Runtime rt, MapDescription map, int count)
    {
        using var _ = rt.Enter();
        for (var i = 0; i < count; i++)
        {
            var o = new SceneObject(rt, "Walker" + i) { Layer = 8 };
            o.Transform.Position = map.SpawnPoints[i % map.SpawnPoints.Count].Position + new Vector3(0f, 0.1f, 0f);
            o.AddComponent(new Platform.Physics.CharacterController
            {
                Height = 1.8f, Radius = 0.35f, StepOffset = 0.4f, SlopeLimit = 50f, SkinWidth = 0.04f,
                Center = new Vector3(0f, 0.9f, 0f),
            });
            o.AddComponent(new MapWalker { Heading = i * 97f });
        }
    }
}
