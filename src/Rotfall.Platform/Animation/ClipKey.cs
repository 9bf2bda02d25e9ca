using System.Numerics;

namespace Rotfall.Platform.Animation;

/// <summary>A key of a clip track: at <see cref="Time"/> seconds the transform is offset from its rest pose by these amounts.</summary>
public readonly record struct ClipKey(float Time, Vector3 Position, Vector3 Euler);
