using Rotfall.Game.Content.Match;
using Rotfall.Game.Level.Lights;
using Rotfall.Platform.Core;
using Rotfall.Platform.Rendering;

namespace Rotfall.Game.Content.Level.Decor;

/// <summary>
/// The map's "LightEffects" marker gives its named lights their motion: the gate and paddock beacons and the
/// helipad light pulse, the mast beacon and the lab's first lamp blink. A light the map does not have is
/// skipped; the effects are local, so nothing here is networked.
/// </summary>
public static class LightEffects
{
    public static void Build(LevelObjectContext context)
    {
        foreach (var light in context.Map.Root.GetComponentsInChildren<Light>(includeInactive: true))
        {
            switch (light.Name)
            {
                case "GateBeacon":
                    Pulse(light, 0.15f, 1.6f, 3f);
                    break;
                case "PaddockBeacon":
                    Pulse(light, 0.1f, 1.4f, 2.2f);
                    break;
                case "HelipadLight":
                    Pulse(light, 0.35f, 1.2f, 0.9f);
                    break;
                case "MastBeacon":
                    Blink(light);
                    break;
                case "LabLight" when light.SceneObject.GetComponent<Lightbulb>() == null && !LabLampTaken(context):
                    Blink(light);
                    break;
            }
        }
    }

    // Only the first lab lamp blinks (a faulty tube); the second stays steady.
    private static bool LabLampTaken(LevelObjectContext context)
    {
        foreach (var bulb in context.Map.Root.GetComponentsInChildren<Lightbulb>(includeInactive: true))
            if (bulb.Name == "LabLight") return true;
        return false;
    }

    public static Lighting Pulse(Light light, float min, float max, float rate) =>
        light.SceneObject.AddComponent(new Lighting { flashingFlg = true, minLight = min, maxLight = max, lighting = rate });

    public static Lightbulb Blink(Light light) => light.SceneObject.AddComponent(new Lightbulb { kight = light });
}
