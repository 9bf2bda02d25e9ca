using Rotfall.Platform.Core;

namespace Rotfall.Platform.Animation;

/// <summary>Poses the objects under a clip player's object for a time of the clip (procedural clips).</summary>
public delegate void ClipSampler(SceneObject root, float time);
