namespace Rotfall.Platform.Animation;

/// <summary>
/// The state machine an animator runs: layers of states and transitions over the animator's parameters. A
/// controller is shared data; each animator keeps its own parameters and current states.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorLayer> _layers = new();

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    public AnimatorLayer AddLayer(string name, BoneMask mask = BoneMask.All, float weight = 1f,
        LayerBlending blending = LayerBlending.Override)
    {
        var l = new AnimatorLayer(name) { Mask = mask, DefaultWeight = weight, Blending = blending };
        _layers.Add(l);
        return l;
    }

    public int LayerIndex(string name)
    {
        for (var i = 0; i < _layers.Count; i++)
            if (string.Equals(_layers[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }
}
